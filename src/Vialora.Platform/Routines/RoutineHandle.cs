using System.Collections;
using Vialora.Platform.Scheduling;

namespace Vialora.Platform.Routines;

/// <summary>A running routine. Disposing it stops the routine where it stands; no further step runs.</summary>
public sealed class RoutineHandle : IDisposable, IScheduled
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal int WaitKind; // 0 next frame, 1 game time, 2 unscaled time, 3 end of frame
    internal double WaitUntil;
    internal int StartedFrame;

    public bool IsRunning { get; internal set; } = true;

    public void Dispose() => IsRunning = false;

    bool IScheduled.IsActive => IsRunning;
    object? IScheduled.Target => null;
    void IScheduled.Stop() => IsRunning = false;
}
