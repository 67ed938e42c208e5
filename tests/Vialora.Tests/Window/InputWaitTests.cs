using System.Diagnostics;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.Window;

/// <summary>
/// The wait between frames sleeps on the X server's input on a connection of its own, and raylib reads the same
/// input on another. Played on a clock of its own, where one input reaches the two connections when the case says.
/// </summary>
public sealed class InputWaitTests
{
    private const double Deadline = 200;

    /// <summary>An input that reaches our connection at RawMs and raylib's at CoreMs (ms from the wait's start).</summary>
    private sealed class Source(double rawMs, double coreMs, bool canWait) : IInputWaitSource
    {
        private static readonly long Tick = Stopwatch.Frequency / 1000;
        private readonly long _raw = rawMs < 0 ? long.MaxValue : (long)(rawMs * Tick);
        private readonly long _core = coreMs < 0 ? long.MaxValue : (long)(coreMs * Tick);
        private bool _rawRead, _coreTaken;

        public long Now { get; private set; } = 1;
        public List<long> Polls { get; } = new();
        public double? TakenMs { get; private set; }
        public double NowMs => Now / (double)Tick;

        public bool CanWait => canWait;

        public bool WaitForInput(double seconds)
        {
            if (!_rawRead && _raw <= Now) return true;
            var until = Now + (long)(seconds * Stopwatch.Frequency);
            if (!_rawRead && _raw <= until)
            {
                Now = _raw;
                return true;
            }
            Now = until;
            return false;
        }

        public void Sleep() => Now += Tick * 106 / 100;

        public void Spin() => Now += Tick / 20;

        public bool Poll()
        {
            Polls.Add(Now);
            if (_raw <= Now) _rawRead = true;
            if (_coreTaken || _core > Now) return false;
            _coreTaken = true;
            TakenMs = NowMs;
            return true;
        }
    }

    [Theory]
    // raylib has it as soon as we do.
    [InlineData(5.0, 5.0, true)]
    // raylib's connection a moment behind ours: the press must not wait for the next event or the deadline.
    [InlineData(5.0, 5.05, true)]
    [InlineData(5.0, 8.0, true)]
    // raylib's connection ahead of ours: seen when ours wakes.
    [InlineData(5.2, 5.0, true)]
    // No connection of our own: polled every millisecond.
    [InlineData(-1, 5.0, false)]
    public void AnInputIsTakenWithinAPollStepOfReachingRaylib(double rawMs, double coreMs, bool canWait)
    {
        var source = new Source(rawMs, coreMs, canWait);
        InputWait.Until(source, source.Now + (long)(Deadline * Stopwatch.Frequency / 1000), wake: true);
        Assert.NotNull(source.TakenMs);
        Assert.InRange(source.TakenMs!.Value, coreMs, Math.Max(coreMs, rawMs) + 1.1);
        Assert.Equal(source.TakenMs.Value, source.NowMs);
    }

    [Theory]
    // Nothing comes: one wait to the deadline, not a poll every millisecond (the last millisecond is spun out).
    [InlineData(-1, 0)]
    // Something only our connection hears (the pointer moving over another window): ten polls or so, then a wait again.
    [InlineData(5.0, 12)]
    public void AWaitWithNothingForRaylibSleepsOnTheConnection(double rawMs, int maxPolls)
    {
        var source = new Source(rawMs, -1, canWait: true);
        var deadline = source.Now + (long)(Deadline * Stopwatch.Frequency / 1000);
        InputWait.Until(source, deadline, wake: true);
        Assert.Null(source.TakenMs);
        Assert.True(source.Now >= deadline);
        var beforeTheLastStep = deadline - (long)(InputWait.PollSeconds * 1.5 * Stopwatch.Frequency);
        Assert.InRange(source.Polls.Count(t => t < beforeTheLastStep), 0, maxPolls);
    }
}
