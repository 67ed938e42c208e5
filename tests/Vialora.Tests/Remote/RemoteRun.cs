using Vialora.Platform.Device;
using Vialora.Platform.Logging;
using Vialora.Platform.Services;
using Vialora.Platform.Timing;
using Vialora.Tests.Play;

namespace Vialora.Tests.Remote;

/// <summary>The play screen with the remote controller, over test doubles: a remote source per run and recording channels.</summary>
internal sealed class RemoteRun : IDisposable
{
    public static readonly int[][] Board = [[1, 2], [2, 1], []];

    public RemoteRun(Func<IRemoteConfigSource>? source = null)
    {
        Source = source ?? (() => Fake);
        Fixture = new PlayFixture { Services = Build };
        for (var n = 1; n <= 12; n++) Fixture.Level(n, Board);
    }

    public PlayFixture Fixture { get; }
    public FakeRemoteSource Fake { get; } = new();
    public Func<IRemoteConfigSource> Source { get; set; }
    public List<GameEvent> Events { get; } = new();
    public DesktopDevice Device { get; private set; } = new();
    public bool Reachable { get; set; } = true;
    public WallClock Clock { get; set; } = WallClock.Local();

    private GameServices Build()
    {
        Device = new DesktopDevice { Reachable = Reachable };
        return new GameServices
        {
            RemoteConfig = Source(),
            Analytics = new RecordingSink(GameEvent.Analytics, Events),
            Social = new RecordingSink(GameEvent.Social, Events),
            Attribution = new RecordingSink(GameEvent.Attribution, Events),
            Device = Device,
            WallClock = Clock,
        };
    }

    public IEnumerable<string> Described => Events.Select(RecordingSink.Describe);

    public IEnumerable<string> Lines => Fixture.Logger.Snapshot().Select(e => e.Message);

    public IEnumerable<string> Warnings => Fixture.Messages(LogType.Warning);

    /// <summary>Starts and runs until <paramref name="copies"/> fetch completions have copied the values.</summary>
    public RemoteRun Start(int copies = 1)
    {
        Fixture.Start(0);
        Settle(copies);
        return this;
    }

    /// <summary>A new run on the same store (the log goes on from the last run's).</summary>
    public void Restart(int copies = 1)
    {
        var before = Copies;
        Fixture.Restart(0);
        Settle(before + copies);
    }

    private int Copies => Lines.Count(l => l == "--Load Remote Config From FireBase--");

    /// <summary>One section of the state dump, as a script would read it.</summary>
    public System.Text.Json.JsonElement Dump(string section)
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var part in Fixture.Engine.StateSections) part.WriteState(w);
            w.WriteEndObject();
        }
        return System.Text.Json.JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty(section).Clone();
    }

    /// <summary>A return to the game (the run's first pause notification already given), until its fetch's values are copied.</summary>
    public void Resume()
    {
        var before = Copies;
        Fixture.Engine.NotifyPause(true);
        Fixture.Engine.NotifyPause(false);
        Settle(before + 1);
    }

    public void Settle(int copies) => Fixture.RunUntilServices(() => Copies >= copies, $"{copies} value copies");

    public void Dispose() => Fixture.Dispose();
}
