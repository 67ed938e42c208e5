using System.Diagnostics;
using Raylib_cs;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Paces the window's frames on the stopwatch and spends the time between them reading input, so that every
/// press and release is seen (<see cref="InputPoller"/>). A drawn frame is presented as soon as it is drawn, and
/// the wait comes after it: what a click changed shows at once. Main thread only.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    private long _frameStart;

    public InputPoller Input { get; } = new();

    /// <summary>Called as a frame begins; the seconds since the last frame began (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = _frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        _frameStart = now;
        return dt;
    }

    /// <summary>After drawing, before raylib's present: waits until the GL has drawn the frame, so the present is short.</summary>
    public void FinishDrawing()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush.Finish();
    }

    /// <summary>After the present: takes the input of raylib's own poll, then reads input until the next frame is due.</summary>
    public void AfterPresent(int targetRate)
    {
        Input.Harvest();
        // A rate of 0 or less asks for frames as fast as they come.
        if (targetRate > 0) Input.PollUntil(_frameStart + Stopwatch.Frequency / targetRate);
    }

    /// <summary>
    /// A frame that drew nothing: reads input until the next frame is due (at 60 a second when frames are not
    /// capped, or an idle game would spin), or at rest until <paramref name="restSeconds"/> after this frame began,
    /// and ends the wait at once when input or a resize arrives.
    /// </summary>
    public void Idle(int targetRate, double restSeconds = 0)
    {
        var rate = targetRate > 0 ? targetRate : 60;
        var wait = Math.Max(Stopwatch.Frequency / rate, (long)(restSeconds * Stopwatch.Frequency));
        Input.PollUntil(_frameStart + wait, wake: true);
    }

    public void Dispose() => Input.Dispose();
}
