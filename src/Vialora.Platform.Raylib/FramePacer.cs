using System.Diagnostics;
using Raylib_cs;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Paces the window's frames on the stopwatch and spends the time between them reading input, so that every
/// press and release is seen (<see cref="InputPoller"/>). The drawing is handed to the driver before the wait
/// and presented at its end: a software GL renders while input is read, and the present, during which no input
/// can be read, stays short. Main thread only.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    private long _frameStart;
    private long _deadline;
    private long _presentStart;
    private double _presentTicks;

    public InputPoller Input { get; } = new();

    /// <summary>How long the last present took, in milliseconds.</summary>
    public double LastPresentMs { get; private set; }

    /// <summary>Called as a frame begins; the seconds since the last frame began (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = _frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        _frameStart = now;
        return dt;
    }

    /// <summary>After drawing, before raylib's present: starts the GL work, then reads input until the present is due.</summary>
    public void BeforePresent(int targetRate)
    {
        // A rate of 0 or less asks for frames as fast as they come: input is still read once between them.
        _deadline = targetRate > 0 ? _frameStart + Stopwatch.Frequency / targetRate : 0;
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
        Input.PollUntil(_deadline - (long)_presentTicks);
        _presentStart = Stopwatch.GetTimestamp();
    }

    /// <summary>After the present: takes the input of raylib's own poll, then reads input until the next frame is due.</summary>
    public void AfterPresent()
    {
        var took = Stopwatch.GetTimestamp() - _presentStart;
        LastPresentMs = took * 1000.0 / Stopwatch.Frequency;
        // Smoothed, so one slow present does not cut the next wait short.
        _presentTicks = _presentTicks * 0.9 + took * 0.1;
        Input.Harvest();
        Input.PollUntil(_deadline);
    }

    /// <summary>
    /// A frame that drew nothing: reads input until the next frame is due (at 60 a second when frames are not
    /// capped, or an idle game would spin), and ends the wait at once when input or a resize arrives.
    /// </summary>
    public void Idle(int targetRate)
    {
        var rate = targetRate > 0 ? targetRate : 60;
        Input.PollUntil(_frameStart + Stopwatch.Frequency / rate, wake: true);
    }

    public void Dispose() => Input.Dispose();
}
