using Vialora.Platform.Device;
using Vialora.Platform.Timing;

namespace Vialora.Platform.Services;

/// <summary>
/// Every outside service the game uses, built by the host (real ones, or the doubles a test asks for) and handed
/// to the engine. Components reach it through their own engine (<c>Engine.Services</c>), never through a static.
/// Members that are <see cref="IEngineService"/>s are attached, ticked and told of the quit by the engine.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly List<object> _extra = new();
    private bool _disposed;

    public IRemoteConfigSource RemoteConfig { get; init; } = RemoteConfigService.Offline();
    /// <summary>The player's analytics switch, read by every channel and the uploader.</summary>
    public TelemetrySwitch Telemetry { get; init; } = new();

    // Analytics collects once the remote controller has brought it up; the other channels from the start.
    public IEventSink Analytics { get; init; } = new OutboxEventSink(GameEvent.Analytics, collectsFromStart: false);
    public IEventSink Social { get; init; } = new OutboxEventSink(GameEvent.Social);
    public IEventSink Attribution { get; init; } = new OutboxEventSink(GameEvent.Attribution);
    public IAdNetwork AdNetwork { get; init; } = new NoAdNetwork();
    public INotifier Notifier { get; init; } = new NoNotifier();
    public WallClock WallClock { get; init; } = WallClock.Local();
    public IDevice Device { get; init; } = new DesktopDevice();
    /// <summary>Every random choice of the game; seeded by --seed. Main thread.</summary>
    public Random Random { get; init; } = new();

    /// <summary>Events that passed every switch in this run, oldest first; read by the state dump.</summary>
    public EventJournal Journal { get; init; } = new();

    /// <summary>Background parts with no game-facing interface (the event uploader); they get the engine's hooks too.</summary>
    public IList<object> Background => _extra;

    private IEnumerable<object> All()
    {
        yield return Telemetry;
        yield return RemoteConfig;
        yield return Analytics;
        yield return Social;
        yield return Attribution;
        yield return AdNetwork;
        yield return Notifier;
        yield return Device;
        foreach (var o in _extra) yield return o;
    }

    private IEngineService[]? _hooked;

    private IEngineService[] Hooked => _hooked ??= All().OfType<IEngineService>().Distinct().ToArray();

    private Logging.Logger? _log;

    internal void Attach(Engine engine)
    {
        _log = engine.Logger;
        foreach (var s in Hooked) s.Attach(engine);
    }

    internal void Tick()
    {
        var hooked = Hooked;
        for (var i = 0; i < hooked.Length; i++) hooked[i].Tick();
    }

    internal void Quit()
    {
        foreach (var s in Hooked)
        {
            try { s.Quit(); }
            catch (Exception e) { _log?.Exception(e); }
        }
    }

    /// <summary>Stops every worker (a running fetch, a batch on its way). Before the store closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in All().OfType<IDisposable>().Distinct())
        {
            try { s.Dispose(); }
            catch (Exception e) { _log?.Exception(e); }
        }
    }
}
