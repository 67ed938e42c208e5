namespace Vialora.Platform.Timing;

/// <summary>
/// A time provider over one of the engine's clocks. Its timers fire on the main thread inside the
/// frame loop, so R3 timers and delays are exact and repeatable in headless runs.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<FrameTimer> _timers = new();
    private readonly List<FrameTimer> _due = new();
    private readonly Func<double> _now;
    private readonly Logging.Logger _log;

    internal EngineTimeProvider(Func<double> now, Logging.Logger log)
    {
        _now = now;
        _log = log;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => (long)(_now() * TimeSpan.TicksPerSecond);
    public override DateTimeOffset GetUtcNow() => Epoch.AddSeconds(_now());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new FrameTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>Seconds on this provider's clock until its next armed timer is due; infinite when none is.</summary>
    internal double SecondsUntilDue()
    {
        var now = _now();
        var next = double.PositiveInfinity;
        foreach (var t in _timers)
            if (t.Armed && t.DueAt - now < next) next = Math.Max(0.0, t.DueAt - now);
        return next;
    }

    internal void Fire()
    {
        var now = _now();
        _due.Clear();
        foreach (var t in _timers)
            if (t.Armed && t.DueAt <= now + 1e-9) _due.Add(t);
        foreach (var t in _due)
        {
            if (!t.Armed || t.DueAt > now + 1e-9) continue;
            if (t.Period > 0) t.DueAt += t.Period;
            else t.Armed = false;
            try { t.Callback(t.State); }
            catch (Exception e) { _log.Exception(e); }
        }
        _timers.RemoveAll(static t => !t.Armed);
    }

    private sealed class FrameTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public double DueAt;
        public double Period;
        public bool Armed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                Armed = false;
                return true;
            }
            DueAt = owner._now() + Math.Max(0, dueTime.TotalSeconds);
            Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            if (!Armed)
            {
                Armed = true;
                if (!owner._timers.Contains(this)) owner._timers.Add(this);
            }
            return true;
        }

        public void Dispose() => Armed = false;

        public ValueTask DisposeAsync()
        {
            Armed = false;
            return ValueTask.CompletedTask;
        }
    }
}
