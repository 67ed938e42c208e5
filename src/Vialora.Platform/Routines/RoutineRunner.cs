using System.Collections;
using Vialora.Platform.Timing;

namespace Vialora.Platform.Routines;

/// <summary>
/// Frame-stepped routines: each yields null (next frame), a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/> or a nested routine.
/// The first step runs inside <see cref="Start"/>; later steps run once per frame after the components' Update.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _routines = new();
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

    public void StopAll()
    {
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
    }

    /// <summary>Unscaled seconds until some routine runs again (0: one runs every frame; infinite: none is waiting).</summary>
    internal double SecondsUntilDue()
    {
        var clock = _clock.Clock;
        var next = double.PositiveInfinity;
        foreach (var h in _routines)
        {
            if (!h.IsRunning) continue;
            var left = h.WaitKind switch
            {
                1 => clock.TimeScale > 0 ? Math.Max(0.0, h.WaitUntil - clock.Time) / clock.TimeScale : double.PositiveInfinity,
                2 => Math.Max(0.0, h.WaitUntil - clock.UnscaledTime),
                _ => 0.0,
            };
            if (left < next) next = left;
        }
        return next;
    }

    internal void StepFrame() => Step(endOfFrame: false);
    internal void StepEndOfFrame() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        var clock = _clock.Clock;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var h = _routines[i];
            if (!h.IsRunning) continue;
            if (endOfFrame)
            {
                if (h.WaitKind != 3) continue;
            }
            else
            {
                if (h.StartedFrame == clock.FrameCount && h.WaitKind == 0) continue; // started this frame
                switch (h.WaitKind)
                {
                    case 1 when clock.Time < h.WaitUntil - 1e-9: continue;
                    case 2 when clock.UnscaledTime < h.WaitUntil - 1e-9: continue;
                    case 3: continue;
                }
            }
            Advance(h);
        }
        _routines.RemoveAll(static h => !h.IsRunning);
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
