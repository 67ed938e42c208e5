using Vialora.BallSort;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Storage;
using Vialora.Scenes;

namespace Vialora.Bench.BallSort;

/// <summary>
/// The ball-sort screen on a 14-tube level: <see cref="LevelController.CreateGridTube"/> (file read, a fresh board,
/// layout) in time and bytes, and a frame at rest with that board shown. Usage: <c>ballboard [BUILDS]</c>,
/// 300 by default after 30 of warm-up.
/// </summary>
public static class BallBoardTiming
{
    private const int WarmUp = 30;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var builds = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 300;
        var levels = Directory.CreateTempSubdirectory("vialora-bench-balls-").FullName;
        try
        {
            // Twelve colours over twelve tubes, two empty: the largest shipped boards.
            var ids = new List<int>();
            for (var t = 0; t < 12; t++)
                for (var j = 0; j < 4; j++) ids.Add((t + j * 5) % 12 + 1);
            ids.AddRange(new int[8]);
            File.WriteAllText(Path.Combine(levels, "lv_1.json"), "{\"ids\":[" + string.Join(",", ids) + "]}");
            var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"));
            resources.Mount("VialoraLevels", levels);
            using var engine = new Engine(new MemoryStore(), resources);
            PlayScene.Build(engine);
            Frames(engine, 12);
            engine.Parts.Get<ScreenSwitch>()!.ShowBallSort();
            Frames(engine, 12);
            var controller = engine.Parts.Get<LevelController>()!;
            if (engine.Parts.Get<GridTube>() is not { TubeQuantity: 14 })
            {
                Console.WriteLine($"   ERROR: the board has {engine.Parts.Get<GridTube>()?.TubeQuantity} tubes, expected 14");
                return 1;
            }

            Measure.Header("ball board: CreateGridTube() of a 14-tube level, and a frame at rest with it");
            var build = new Samples(builds);
            for (var i = -WarmUp; i < builds; i++)
            {
                var probe = Probe.Start();
                controller.CreateGridTube();
                var (ms, bytes) = probe.Stop();
                if (i >= 0) build.Add(ms, bytes);
                Frames(engine, 2);
            }

            // At rest: the board built, nothing lifted, no effect on; the first frames let the layout settle.
            Frames(engine, 300);
            var rest = new Samples(600);
            for (var i = 0; i < 600; i++)
            {
                var probe = Probe.Start();
                Frame(engine);
                probe.AddTo(rest);
            }

            Console.WriteLine("-- CreateGridTube() (level file read, old board discarded, 15 tubes of 4 slots made, layout):");
            build.Print("build");
            Console.WriteLine("-- frame at rest with the 14-tube ball board shown (the live play screen underneath included):");
            rest.Print("frame");
            Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(levels, true); } catch (IOException) { }
        }
    }

    private static void Frame(Engine engine)
    {
        engine.Step(Dt);
        engine.RunGuiPass();
    }

    private static void Frames(Engine engine, int n)
    {
        for (var i = 0; i < n; i++) Frame(engine);
    }
}
