using System.Diagnostics;
using Vialora.Bench.Play;
using Vialora.DevTools;
using Vialora.Platform;
using Vialora.Platform.Logging;
using Vialora.Platform.Raylib;
using Vialora.Platform.Resources;
using Vialora.Platform.Storage;
using Vialora.Scenes;
using Console = System.Console;

namespace Vialora.Bench.DevTools;

/// <summary>
/// A frame with the console open on 5,000 entries and the overlay shown, beside the same frame with every tool
/// hidden: time and allocated bytes per frame. <c>devtools</c> runs headless (update and the ImGui pass, no
/// drawing); <c>devtools-window</c> opens a real window (run it under Xvfb) and times whole frames, drawing and
/// presenting included, with the frame limiter off. Its second argument narrows what is opened: console,
/// overlay, or empty (both, the console cleared), to tell the costs apart.
/// </summary>
public static class DevToolsTiming
{
    private const int Entries = 5000;
    private const int Block = 30;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 3000;
        using var board = new PlayBoard();
        Measure.Header("developer tools: a frame of the 14-tube board, headless (Engine.Step + RunGuiPass)");
        // The baseline: the tools' object switched off, as if the game had none.
        var root = board.Engine.Parts.Get<ToolSwitch>()!.GameObject;
        root.SetActive(false);
        var none = Time(() => board.Frame(), frames);
        root.SetActive(true);
        var hidden = Time(() => board.Frame(), frames);
        Console.WriteLine("-- no developer tools in the scene");
        none.Print("frame");
        Open(board.Engine);
        var open = Time(() => board.Frame(), frames);
        Report(hidden, open);
        return 0;
    }

    public static int RunWindow(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 600;
        // "console" or "overlay" opens only that tool; "empty" opens both with the console cleared.
        var only = args.Length > 1 ? args[1] : "";
        // Hidden frames at rest would otherwise be skipped as unchanged and time the idle wait, not a frame.
        if (Environment.GetEnvironmentVariable("VIALORA_IDLE") == null) Environment.SetEnvironmentVariable("VIALORA_IDLE", "0");
        using var host = RaylibHost.TryOpen(out var error);
        if (host == null)
        {
            Console.WriteLine($"no window: {error}");
            return 1;
        }
        var levels = Directory.CreateTempSubdirectory("vialora-bench-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(levels, "lv_1.json"), "{\"ids\":[" + string.Join(",", PlayBoard.Encode(PlayBoard.Board)) + "]}");
            var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets"));
            resources.Mount("VialoraLevels", levels);
            using var engine = new Engine(new MemoryStore(), resources, host.Audio);
            PlayScene.Build(engine);
            host.Attach(engine);
            Measure.Header("developer tools: whole frames of the 14-tube board in a window (update, draw, present; no frame limit)");
            // Past the start's one-off work (the staged uploads, the first hint search).
            for (var i = 0; i < 120; i++) host.RunFrame();
            Open(engine);
            // Unthrottled, so a frame's time is its own work.
            engine.Clock.TargetFrameRate = -1;
            // Blocks of hidden and open frames in turn, so the load of a shared machine weighs on both alike.
            var tools = engine.Parts.Get<ToolSwitch>()!;
            var hidden = new Samples(frames);
            var open = new Samples(frames);
            var drawn = new Samples(frames);
            var rebuilds = host.ToolPictureRebuilds;
            var hiddenDraws = 0L;
            var openFrames = 0;
            while (!hidden.Full || !open.Full)
            {
                foreach (var shown in new[] { false, true })
                {
                    tools.Console.Show = shown && only != "overlay";
                    tools.Fps.GameObject.SetActive(shown && only != "console");
                    if (only == "empty") tools.Console.Clear();
                    var into = shown ? open : hidden;
                    for (var i = 0; i < Block; i++)
                    {
                        var b0 = GC.GetAllocatedBytesForCurrentThread();
                        var t0 = Stopwatch.GetTimestamp();
                        host.RunFrame();
                        var t1 = Stopwatch.GetTimestamp();
                        // The first frames of a block settle the change (a window appears a frame late).
                        if (i < 5) continue;
                        into.Add(Bench.Measure.Ms(t0, t1), GC.GetAllocatedBytesForCurrentThread() - b0);
                        if (!shown) continue;
                        drawn.Add(host.LastToolsDrawMs, 0);
                        hiddenDraws += host.LastHiddenDraws;
                        openFrames++;
                    }
                }
            }
            Report(hidden, open);
            Console.WriteLine($"   console picture drawn again: {host.ToolPictureRebuilds - rebuilds} times (VIALORA_TOOL_CACHE=0: every frame); " +
                              $"scene draws left out under it: {(openFrames == 0 ? 0 : hiddenDraws / (double)openFrames):0.#} a frame (VIALORA_OCCLUDE=0: none)");
            if (Environment.GetEnvironmentVariable("VIALORA_TIME_TOOLS") == "1")
            {
                Console.WriteLine("-- the tool windows' drawing alone (GL finished before and after; those waits make the whole frames above slower)");
                drawn.Print("frame");
            }
            else Console.WriteLine("   (VIALORA_TIME_TOOLS=1 also times the tool windows' drawing alone)");
            return 0;
        }
        finally { Directory.Delete(levels, true); }
    }

    // The console on 5,000 entries (some errors with stack traces, some long lines) and the overlay shown.
    private static void Open(Engine engine)
    {
        var tools = engine.Parts.Get<ToolSwitch>()!;
        for (var i = 0; i < Entries; i++)
        {
            if (i % 50 == 0) engine.Logger.Error($"error {i}: something failed while doing the thing it was asked to do");
            else engine.Logger.Log($"message {i}: the tube {i % 14} was tapped at frame {engine.Clock.FrameCount} and nothing happened");
        }
        tools.Console.Show = true;
        tools.Fps.GameObject.SetActive(true);
        // Scrolled half way, so entries are skipped on both sides.
        tools.Console.ScrollPosition = new System.Numerics.Vector2(0, 40_000);
        Console.WriteLine($"   console entries: {tools.Console.Count}, overlay shown: {tools.FpsShown}");
    }

    private static Samples Time(Action frame, int frames)
    {
        for (var i = 0; i < 120; i++) frame();
        var samples = new Samples(frames);
        for (var i = 0; i < frames; i++)
        {
            var probe = Probe.Start();
            frame();
            probe.AddTo(samples);
        }
        return samples;
    }

    private static void Report(Samples hidden, Samples open)
    {
        Console.WriteLine("-- tools hidden");
        hidden.Print("frame");
        Console.WriteLine("-- console open on 5,000 entries, overlay shown");
        open.Print("frame");
        Console.WriteLine($"   open minus hidden: median {Bench.Measure.F(open.MedianMs - hidden.MedianMs)} ms/frame, " +
                          $"mean {Bench.Measure.F(open.MeanBytes - hidden.MeanBytes, 1)} bytes/frame");
        Console.WriteLine($"   load average after: {Bench.Measure.LoadAverage()}");
    }
}
