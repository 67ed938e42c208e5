using R3;

namespace Vialora.Platform.Timing;

/// <summary>R3's frame provider driven by the engine's frame loop (after the components' Update).</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly GameClockSource _clock;
    private readonly Logging.Logger _log;

    internal EngineFrameProvider(GameClockSource clock, Logging.Logger log)
    {
        _clock = clock;
        _log = log;
    }

    public override long GetFrameCount() => _clock.Clock.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback) => _items.Add(callback);

    /// <summary>Something runs every frame.</summary>
    internal bool Busy => _items.Count > 0;

    internal void Run()
    {
        var frame = GetFrameCount();
        var n = _items.Count;
        var removed = false;
        for (var i = 0; i < n; i++)
        {
            var item = _items[i];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e)
            {
                _log.Exception(e);
                keep = false;
            }
            if (!keep) { _items[i] = null!; removed = true; }
        }
        if (removed) _items.RemoveAll(static x => x == null);
    }
}
