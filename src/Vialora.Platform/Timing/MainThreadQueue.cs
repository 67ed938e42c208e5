using System.Collections.Concurrent;

namespace Vialora.Platform.Timing;

/// <summary>Callbacks from other threads, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Logging.Logger _log;

    internal MainThreadQueue(Logging.Logger log) => _log = log;

    public void Post(Action action) => _queue.Enqueue(action);

    internal bool IsEmpty => _queue.IsEmpty;

    internal void Drain()
    {
        // Only what was queued before this frame, so a callback that posts again cannot stall the frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { _log.Exception(e); }
        }
    }
}
