using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Holds the window at 60 frames a second. raylib's own frame cap waits inside EndDrawing, where the frame's cost
/// cannot be told from the wait, and polls input only once a frame; here the wait is the host's, and it polls the
/// window about every millisecond so that short clicks and keys are not lost. Real time, GL thread only.
/// </summary>
internal sealed class FramePacer(WindowInput input)
{
    public const int FramesPerSecond = 60;
    private static readonly long IdlePeriod = Stopwatch.Frequency / FramesPerSecond;
    private long _period = IdlePeriod;
    private long _deadline;

    /// <summary>Start of the frame that is running, in Stopwatch ticks.</summary>
    public long FrameStart { get; private set; }

    /// <summary>Frames per second to hold; 0 or less: drawn frames follow each other at once (undrawn ones still at 60).</summary>
    public void SetRate(int framesPerSecond) => _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame() => FrameStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// Waits, polling input, until the next frame is due, or sooner when <paramref name="wake"/> says so (checked
    /// after every poll). A frame that ran late starts the next one at once, with no burst to catch up.
    /// </summary>
    public void WaitForNextFrame(Func<bool>? wake = null, bool drew = true)
    {
        // Without a frame cap a frame that drew nothing still waits, or an idle game would spin.
        var period = _period > 0 ? _period : drew ? 0 : IdlePeriod;
        var now = Stopwatch.GetTimestamp();
        var next = _deadline + period;
        // Late (or the first frame): the next one starts now and the grid goes on from there. A frame may start a
        // little early, so up to two periods ahead is the grid, not a clock that jumped.
        _deadline = next <= now || next - now > 2 * period ? now : next;
        while (true)
        {
            var left = _deadline - Stopwatch.GetTimestamp();
            // Under half a millisecond left: a sleep would overshoot more than starting now.
            if (left * 2000 < Stopwatch.Frequency) return;
            Thread.Sleep(1);
            RL.PollInputEvents();
            input.Collect();
            if (wake != null && wake())
            {
                // The frame starts now; the next one is due a period after it.
                _deadline = Stopwatch.GetTimestamp();
                return;
            }
        }
    }
}
