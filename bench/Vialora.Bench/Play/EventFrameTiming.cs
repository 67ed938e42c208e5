using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Remote;

namespace Vialora.Bench.Play;

/// <summary>
/// Frames of the 14-tube play screen with the real event channels, in which 10 analytics events are logged (each with
/// its social copy: 20 outbox rows), beside frames with none; over the SQLite store (the rows are committed with
/// the frame) and over the in-memory store (the logging alone). Usage: <c>events [FRAMES]</c>.
/// </summary>
public static class EventFrameTiming
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 600;
        Measure.Header($"events: frames with 10 logged events beside frames with none ({frames} of each)");
        var dir = Directory.CreateTempSubdirectory("vialora-bench-events-").FullName;
        try
        {
            Measure1("SQLite store", SqliteStore.Open(dir, Console.Error.WriteLine), frames);
            Measure1("in-memory store", new MemoryStore(), frames);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return 0;
    }

    private static void Measure1(string what, IKeyValueStore store, int frames)
    {
        var telemetry = new TelemetrySwitch();
        var services = new GameServices
        {
            Telemetry = telemetry,
            Analytics = new OutboxEventSink(GameEvent.Analytics, telemetry, collectsFromStart: false),
            Social = new OutboxEventSink(GameEvent.Social, telemetry),
            Attribution = new OutboxEventSink(GameEvent.Attribution, telemetry),
        };
        using var board = new PlayBoard(store, services);
        for (var i = 0; i < 1000 && board.Engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true }; i++)
        {
            board.Frames(1);
            Thread.Sleep(1);
        }
        if (board.Engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true }) throw new InvalidOperationException("analytics never came up");

        var quiet = new Samples(frames);
        var busy = new Samples(frames);
        // Warm-up of both kinds, then the two kinds in turn so that both see the same machine.
        for (var i = 0; i < 60; i++) Frame(board, i % 2 == 0, i);
        for (var i = 0; i < frames * 2; i++)
        {
            var withEvents = i % 2 == 0;
            var probe = Probe.Start();
            Frame(board, withEvents, i);
            probe.AddTo(withEvents ? busy : quiet);
        }
        Console.WriteLine($"-- {what}: frame with no event");
        quiet.Print("frame");
        Console.WriteLine($"-- {what}: frame with 10 events (20 outbox rows)");
        busy.Print("frame");
        Console.WriteLine($"   outbox rows pending: {store.Outbox.Pending}");
    }

    private static void Frame(PlayBoard board, bool withEvents, int i)
    {
        if (withEvents)
            for (var e = 0; e < 10; e++) RemoteConfigController.LogEvent(board.Engine, "bench_event", "n", i * 10 + e);
        board.Frames(1);
    }
}
