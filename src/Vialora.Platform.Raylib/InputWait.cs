using System.Diagnostics;

namespace Vialora.Platform.Raylib;

/// <summary>What the wait between frames reads: the stopwatch, the X server's input on our own connection, raylib's poll.</summary>
internal interface IInputWaitSource
{
    /// <summary>Now, in stopwatch ticks.</summary>
    long Now { get; }

    /// <summary>Whether <see cref="WaitForInput"/> can sleep until input comes.</summary>
    bool CanWait { get; }

    /// <summary>Sleeps until input arrives on our own connection or the seconds pass; true when input came.</summary>
    bool WaitForInput(double seconds);

    /// <summary>Sleeps about one poll step.</summary>
    void Sleep();

    /// <summary>Spins a moment: less than a poll step is left.</summary>
    void Spin();

    /// <summary>raylib's poll and what it brought taken; true when that ends a waking wait.</summary>
    bool Poll();
}

/// <summary>The wait between frames: on the X server's input where it can, else polling about every millisecond.</summary>
internal static class InputWait
{
    public const double PollSeconds = 0.001;

    /// <summary>How long raylib's connection may lag behind ours with the same input.</summary>
    public static readonly long LagTicks = Stopwatch.Frequency / 100;

    /// <summary>
    /// Polls until the stopwatch reaches <paramref name="deadline"/>, or with <paramref name="wake"/> until
    /// something arrives that the next frame must handle.
    /// </summary>
    public static void Until<TSource>(TSource source, long deadline, bool wake)
        where TSource : IInputWaitSource
    {
        var lagUntil = long.MinValue;
        while (true)
        {
            var now = source.Now;
            var left = (deadline - now) / (double)Stopwatch.Frequency;
            if (left <= 0) return;
            // Where the X server's input can be waited on, sleep until some arrives or the time is up; a press
            // and release that come together are still counted apart (InputPoller.RecoverMerged).
            // The wait counts in whole milliseconds: the last fraction is spun out so the frame starts on time.
            var woke = false;
            if (left > PollSeconds * 1.5 && source.CanWait && now >= lagUntil) woke = source.WaitForInput(left - PollSeconds);
            // Else sleep where a whole poll step fits, and spin likewise.
            else if (left > PollSeconds * 1.5) source.Sleep();
            else source.Spin();
            if (source.Poll() && wake) return;
            // Our connection can hear of input a moment before raylib's own has it. Its event is taken by then,
            // so a wait on it again would sleep past raylib's press until the next event or the deadline: poll
            // for a little while instead.
            if (woke) lagUntil = source.Now + LagTicks;
        }
    }
}
