using System.Diagnostics;
using System.Numerics;
using Vialora.AssetGen.Art;
using Vialora.AssetGen.Audio;
using Vialora.AssetGen.Imaging;

namespace Vialora.AssetGen;

/// <summary>Writes every picture and sound the game ships: AssetGen --out assets [--sheet dir].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outDir = "assets";
        string? sheetDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--sheet" when i + 1 < args.Length:
                    sheetDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: AssetGen --out <dir> [--sheet <dir>]");
                    return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        var pictures = new Dictionary<string, Picture>();
        var jobs = new List<(string Path, Func<Picture> Make, float Dither, int Seed)>();
        for (int i = 1; i <= 6; i++)
        {
            int k = i;
            jobs.Add(($"BGs/Vialora_BGs2BG_{k}.png", () => Backgrounds.Make(k), 1.0f, 1000 + k));
            // The shop's thumbnail of the theme, a quarter of the size each way.
            jobs.Add(($"UI/theme_thumb_{k}.png", () => Sheet.Downscale(Backgrounds.Make(k), 4), 1.0f, 2000 + k));
        }
        for (int i = 0; i < Tubes.Skins.Length; i++)
        {
            var skin = Tubes.Skins[i];
            jobs.Add(($"Tubes/tube_back_{i}.png", () => Tubes.Back(skin), 0, 0));
            jobs.Add(($"Tubes/tube_front_{i}.png", () => Tubes.Front(skin), 0, 0));
        }
        jobs.Add(("Tubes/tube_mask.png", Tubes.Mask, 0, 0));
        jobs.Add(("Tubes/tube_shadow.png", Tubes.Shadow, 0, 0));
        jobs.Add(("Fx/spark.png", Effects.Spark, 0, 0));
        jobs.Add(("Fx/star.png", Effects.Star, 0, 0));
        jobs.Add(("Fx/wave.png", Effects.Wave, 0, 0));
        jobs.Add(("Fx/meniscus.png", Effects.Meniscus, 0, 0));
        jobs.Add(("Fx/stream.png", Effects.Stream, 0, 0));
        jobs.Add(("UI/circle.png", UiPieces.Circle, 0, 0));
        jobs.Add(("UI/ring.png", UiPieces.Ring, 0, 0));
        jobs.Add(("UI/button_round.png", UiPieces.ButtonRound, 0, 0));
        jobs.Add(("UI/pill.png", UiPieces.Pill, 0, 0));
        jobs.Add(("UI/panel.png", UiPieces.Panel, 0, 0));
        jobs.Add(("UI/plate.png", UiPieces.Plate, 0, 0));
        jobs.Add(("UI/banner_strip.png", UiPieces.BannerStrip, 0, 0));
        jobs.Add(("Balls/ball.png", BallArt.Body, 0, 0));
        jobs.Add(("Balls/ball_gloss.png", BallArt.Gloss, 0, 0));
        jobs.Add(("Balls/ball_shadow.png", BallArt.Shadow, 0, 0));
        jobs.Add(("Balls/tube_back.png", BallArt.TubeBack, 0, 0));
        jobs.Add(("Balls/tube_front.png", BallArt.TubeFront, 0, 0));
        jobs.Add(("Balls/tube_shadow.png", BallArt.TubeShadow, 0, 0));
        foreach (var (name, shape) in Icons.All)
        {
            jobs.Add(($"UI/{name}.png", () => Icons.Render(shape), 0, 0));
        }
        foreach (var (name, shape) in NotificationIcons.All)
        {
            jobs.Add(($"Notifications/{name}.png", () => NotificationIcons.Render(shape), 0, 0));
        }
        foreach (var (name, shape) in ScreenArt.Glyphs)
        {
            jobs.Add(($"UI/{name}.png", () => Icons.Render(shape), 0, 0));
        }
        jobs.Add(("UI/card.png", ScreenArt.Card, 0.5f, 7));
        jobs.Add(("UI/ribbon.png", ScreenArt.Ribbon, 0, 0));
        jobs.Add(("UI/spotlight.png", ScreenArt.Spotlight, 0, 0));
        jobs.Add(("UI/shade.png", ScreenArt.Shade, 0, 0));
        jobs.Add(("UI/hand.png", ScreenArt.Hand, 0, 0));
        jobs.Add(("UI/off_mark.png", ScreenArt.OffMark, 0, 0));
        jobs.Add(("UI/frame.png", ScreenArt.Frame, 0, 0));
        jobs.Add(("UI/tile.png", ScreenArt.Tile, 0, 0));
        jobs.AddRange(DesktopArt.Jobs().Select(j => (j.Path, j.Make, 0f, 0)));

        // Compression is single-threaded per file, so files are encoded side by side.
        var made = new Picture[jobs.Count];
        Parallel.For(0, jobs.Count, j =>
        {
            var (path, make, dither, seed) = jobs[j];
            made[j] = make();
            PngWriter.Write(Path.Combine(outDir, path), made[j].Width, made[j].Height, made[j].ToRgba8(dither, seed));
        });
        for (int j = 0; j < jobs.Count; j++)
        {
            string path = jobs[j].Path;
            pictures[path] = made[j];
            long bytes = new FileInfo(Path.Combine(outDir, path)).Length;
            Console.WriteLine($"{path,-34} {made[j].Width,4}x{made[j].Height,-4} {bytes / 1024.0,8:F1} KiB");
        }

        WriteSounds(outDir);

        if (sheetDir is not null)
        {
            WriteSheets(sheetDir, pictures);
        }
        Console.WriteLine($"done in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    private static void WriteSounds(string outDir)
    {
        // The loop sits under play for long stretches, so it is kept 3 dB under the one-shots.
        var sounds = new (string Name, float[] Samples, float TargetRmsDb)[]
        {
            ("pour_loop.wav", Sounds.PourLoop(), -23f),
            ("filled.wav", Sounds.Filled(), -20f),
            ("win.wav", Sounds.Win(), -20f),
        };
        foreach (var s in sounds)
        {
            Level.Normalise(s.Samples, s.TargetRmsDb);
        }

        // Keep every file matched: if one would peak above -1 dBFS, all come down together.
        float over = sounds.Max(s => Level.Db(Level.Peak(s.Samples))) + 1f;
        if (over > 0)
        {
            float g = MathF.Pow(10, -(over + 0.05f) / 20);
            foreach (var s in sounds)
            {
                for (int i = 0; i < s.Samples.Length; i++)
                {
                    s.Samples[i] *= g;
                }
            }
        }

        foreach (var (name, x, _) in sounds)
        {
            string path = Path.Combine(outDir, "Sounds", name);
            WavWriter.Write(path, x);
            Console.WriteLine(
                $"Sounds/{name,-27} {x.Length / (float)WavWriter.SampleRate,5:F2} s  peak {Level.Db(Level.Peak(x)),6:F1} dBFS  " +
                $"rms {Level.Db(Level.ActiveRms(x)),6:F1} dBFS  {new FileInfo(path).Length / 1024.0,7:F1} KiB");
            if (name == "pour_loop.wav")
            {
                float seam = MathF.Abs(x[^1] - x[0]);
                float typical = 0;
                for (int i = 1; i < x.Length; i++)
                {
                    typical += MathF.Abs(x[i] - x[i - 1]);
                }
                typical /= x.Length - 1;
                Console.WriteLine($"  loop seam step {seam:F4} vs mean step {typical:F4}");
            }
        }
    }

    private static void WriteSheets(string dir, Dictionary<string, Picture> pics)
    {
        Directory.CreateDirectory(dir);
        Vector3[] liquid =
        [
            Mathx.Rgb(0xFF4D6D), Mathx.Rgb(0xFFD23F), Mathx.Rgb(0x3DDC84), Mathx.Rgb(0x3D8BFF),
            Mathx.Rgb(0xB65CFF), Mathx.Rgb(0xFF8A3D), Mathx.Rgb(0x36E0E0), Mathx.Rgb(0xFF7AD9),
        ];

        void Tube(Sheet s, int skin, int cx, int cy, int fill)
        {
            s.Draw(pics["Tubes/tube_shadow.png"], cx - 100, cy + 262 - 30);
            s.Draw(pics[$"Tubes/tube_back_{skin}.png"], cx - 80, cy - 280);
            s.DrawThrough(pics["Tubes/tube_mask.png"], cx - 80, cy - 280, (x, y) =>
            {
                int level = (int)((542 - y) / 130f);
                return level < fill ? liquid[(skin * 3 + level * 5) % liquid.Length] : null;
            });
            s.Draw(pics[$"Tubes/tube_front_{skin}.png"], cx - 80, cy - 280);
        }

        var screens = new Sheet(1080, 1280, Vector3.Zero);
        for (int i = 1; i <= 6; i++)
        {
            var screen = new Sheet(1080, 1920, Vector3.Zero);
            screen.Draw(pics[$"BGs/Vialora_BGs2BG_{i}.png"], 0, 0);
            for (int t = 0; t < 4; t++)
            {
                Tube(screen, (i + t) % 8, 190 + t * 233, 900, 4);
            }
            screen.Draw(pics["UI/button_round.png"], 140, 1600);
            screen.Draw(pics["UI/icon_retry.png"], 184, 1638);
            screen.Draw(pics["UI/button_round.png"], 740, 1600);
            screen.Draw(pics["UI/icon_undo.png"], 784, 1638);
            screen.Draw(pics["UI/pill.png"], 280, 1620 - 200);
            var small = Sheet.Downscale(screen.Canvas, 3);
            screens.Draw(small, (i - 1) % 3 * 360, (i - 1) / 3 * 640);
        }
        Save(Path.Combine(dir, "screens.png"), screens.Canvas);

        var tubes = new Sheet(8 * 170, 620, Mathx.Rgb(0x2C3340));
        for (int k = 0; k < 8; k++)
        {
            Tube(tubes, k, 85 + k * 170, 300, k % 5);
        }
        Save(Path.Combine(dir, "tubes.png"), tubes.Canvas);

        var ui = new Sheet(1300, 1500, Mathx.Rgb(0x39424F));
        int xx = 20;
        foreach (var name in new[] { "Fx/spark.png", "Fx/star.png", "UI/circle.png", "UI/ring.png", "UI/button_round.png" })
        {
            ui.Draw(pics[name], xx, 20);
            xx += pics[name].Width + 20;
        }
        ui.Draw(pics["Fx/wave.png"], 20, 250);
        ui.Draw(pics["Fx/wave.png"], 276, 250);
        ui.Draw(pics["Fx/meniscus.png"], 20, 310);
        ui.Draw(pics["Fx/meniscus.png"], 276, 310);
        ui.Draw(pics["Fx/stream.png"], 560, 240);
        ui.Draw(pics["Fx/stream.png"], 560, 368);
        xx = 620;
        foreach (var (name, _) in Icons.All)
        {
            ui.Draw(pics[$"UI/{name}.png"], xx, 240);
            xx += 116;
        }
        ui.Draw(pics["UI/pill.png"], 620, 380);
        ui.Draw(pics["UI/panel.png"], 20, 560);
        ui.Draw(pics["UI/banner_strip.png"], 0, 1300);
        Save(Path.Combine(dir, "ui.png"), ui.Canvas);

        var parts = new Sheet(1400, 1400, Mathx.Rgb(0x39424F));
        parts.Draw(pics["UI/card.png"], 20, 20);
        parts.Draw(pics["UI/ribbon.png"], 120, 40);
        int py = 20;
        foreach (var name in new[] { "UI/spotlight.png", "UI/hand.png", "UI/off_mark.png" })
        {
            parts.Draw(pics[name], 940, py);
            py += pics[name].Height + 20;
        }
        parts.Draw(pics["UI/tile.png"], 1140, 20);
        parts.Draw(pics["UI/frame.png"], 1140, 340);
        int gx = 20;
        foreach (var (name, _) in ScreenArt.Glyphs)
        {
            parts.Draw(pics[$"UI/{name}.png"], gx, 1240);
            gx += 116;
        }
        Save(Path.Combine(dir, "parts.png"), parts.Canvas);
    }

    private static void Save(string path, Picture p)
    {
        PngWriter.Write(path, p.Width, p.Height, p.ToRgba8());
        Console.WriteLine($"sheet {path}");
    }
}
