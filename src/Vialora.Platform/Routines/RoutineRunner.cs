using System.Collections;
using Vialora.Platform.Scheduling;
using Vialora.Platform.Timing;

namespace Vialora.Platform.Routines;

/// <summary>
/// Frame-stepped routines: each yields null (next frame), a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/> or a nested routine.
/// The first step runs inside <see cref="Start"/>; later steps run once per frame after the components' Update.
/// </summary>
public sealed class RoutineRunner
{
    private readonly FrameSchedule<RoutineHandle> _routines = new();
    private readonly GameClockSource _clock;
    private readonly Logging.Logger _log;

    internal RoutineRunner(GameClockSource clock, Logging.Logger log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _routines.Count;

    public RoutineHandle Start(IEnumerator routine)
    {
        var h = new RoutineHandle { StartedFrame = _clock.Clock.FrameCount };
        h.Frames.Push(routine);
        _routines.Add(h);
        Advance(h);
        return h;
    }

    public void StopAll() => _routines.StopAll();

    /// <summary>Unscaled seconds until some routine runs again (0: one runs every frame; infinite: none is waiting).</summary>
    internal double SecondsUntilDue() => _routines.SecondsUntilDue(_clock.Clock, static (h, clock) => h.WaitKind switch
    {
        1 => clock.TimeScale > 0 ? Math.Max(0.0, h.WaitUntil - clock.Time) / clock.TimeScale : double.PositiveInfinity,
        2 => Math.Max(0.0, h.WaitUntil - clock.UnscaledTime),
        _ => 0.0,
    });

    internal void StepFrame() => _routines.Step(this, static (h, runner) => runner.StepFrame(h));
    internal void StepEndOfFrame() => _routines.Step(this, static (h, runner) => runner.StepEndOfFrame(h));

    private void StepFrame(RoutineHandle h)
    {
        var clock = _clock.Clock;
        if (h.StartedFrame == clock.FrameCount && h.WaitKind == 0) return; // started this frame
        switch (h.WaitKind)
        {
            case 1 when clock.Time < h.WaitUntil - 1e-9: return;
            case 2 when clock.UnscaledTime < h.WaitUntil - 1e-9: return;
            case 3: return;
        }
        Advance(h);
    }

    private void StepEndOfFrame(RoutineHandle h)
    {
        if (h.WaitKind == 3) Advance(h);
    }

    private void Advance(RoutineHandle h)
    {
        var clock = _clock.Clock;
        while (h.IsRunning && h.Frames.Count > 0)
        {
            var top = h.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _log.Exception(e);
                h.IsRunning = false;
                return;
            }
            if (!h.IsRunning) return; // disposed from inside its own step
            if (!more)
            {
                h.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null: h.WaitKind = 0; return;
                case WaitForSeconds w: h.WaitKind = 1; h.WaitUntil = clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime w: h.WaitKind = 2; h.WaitUntil = clock.UnscaledTime + w.Seconds; return;
                case WaitForEndOfFrame: h.WaitKind = 3; return;
                case IEnumerator nested: h.Frames.Push(nested); continue;
                default: h.WaitKind = 0; return;
            }
        }
        h.IsRunning = false;
    }
}
