using System.Collections;
using R3;
using Vialora.Platform.Hosting;
using Vialora.Platform.Routines;
using Vialora.Platform.Tweening;

namespace Vialora.Platform.Tests.Engine;

/// <summary>Tweens, routines, delayed calls and timers on the game clock and on the unscaled clock.</summary>
public sealed class TimeTests
{
    // Game time runs at half speed in every case, so the two clocks part after the first frame.
    private const float TimeScale = 0.5f;

    public static TheoryData<string, bool, int> Delays => new()
    {
        // kind, on the unscaled clock, frame it fires in (1 s: 60 frames unscaled, 120 at half speed)
        { "delayed call", false, 120 },
        { "delayed call", true, 60 },
        { "routine wait", false, 120 },
        { "routine wait", true, 60 },
        { "timer", false, 120 },
        { "timer", true, 60 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void OneSecondPassesOnItsOwnClock(string kind, bool unscaled, int expectedFrame)
    {
        using var f = new EngineFixture();
        var engine = f.Engine;
        engine.Clock.TimeScale = TimeScale;
        var fired = new List<int>();
        void Fire() => fired.Add(engine.Clock.FrameCount);
        Schedule(engine, kind, unscaled, Fire);
        f.Frames(200);
        Assert.Equal([expectedFrame], fired);
    }

    // A host at rest steps only when something is due: each step as long as the engine says it may wait, up to
    // a tenth of a second. Whatever is scheduled still fires in the step that reaches its time, not a step later.
    [Theory]
    [MemberData(nameof(Delays))]
    public void AtRestEachStepEndsWhenTheNextThingIsDue(string kind, bool unscaled, int framesAtSixty)
    {
        using var f = new EngineFixture();
        var engine = f.Engine;
        engine.Clock.TimeScale = TimeScale;
        var firedAt = new List<double>();
        void Fire() => firedAt.Add(engine.Clock.UnscaledTime);
        f.Frames(1);
        var start = engine.Clock.UnscaledTime;
        Schedule(engine, kind, unscaled, Fire);
        // A routine's first wait begins in its start; a tween waits from the next step.
        var steps = 0;
        while (engine.Clock.UnscaledTime < start + 3 && steps++ < 1000)
        {
            var wait = RestStep.Seconds(engine, 0.1);
            Assert.True(wait > 0, $"nothing moves, yet a step is asked for at once ({engine.Clock.UnscaledTime - start:F3} s)");
            engine.Step((float)wait);
        }
        var due = start + framesAtSixty / 60.0;
        Assert.Single(firedAt);
        Assert.InRange(firedAt[0], due - 1e-4, due + 1e-4);
        // About ten steps a second, not sixty.
        Assert.InRange(steps, 25, 40);
    }

    public static TheoryData<string> Movers => new() { "tween", "endless tween", "routine yielding frames", "frame subscription", "posted callback" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void WhatRunsEveryFrameKeepsTheStepsComing(string kind)
    {
        using var f = new EngineFixture();
        var engine = f.Engine;
        var box = new float[1];
        switch (kind)
        {
            case "tween":
                engine.Tweens.Value(0, 1, 2f, v => box[0] = v);
                break;
            case "endless tween":
                engine.Tweens.Value(0, 1, 0.5f, v => box[0] = v).SetLoops(-1, LoopType.Yoyo).SetDelay(0.2f);
                f.Frames(30);
                break;
            case "routine yielding frames":
                engine.Routines.Start(EveryFrame());
                break;
            case "frame subscription":
                Observable.EveryUpdate(engine.FrameProvider).Subscribe(_ => box[0]++);
                break;
            case "posted callback":
                engine.MainThread.Post(() => box[0]++);
                break;
        }
        Assert.Equal(0, engine.SecondsUntilDue());
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    // One second's delay of each kind, scaled or not.
    private static void Schedule(Vialora.Platform.Engine engine, string kind, bool unscaled, Action fire)
    {
        switch (kind)
        {
            case "delayed call":
                engine.Tweens.DelayedCall(1f, fire, unscaled);
                break;
            case "routine wait":
                engine.Routines.Start(Wait(unscaled, fire));
                break;
            case "timer":
                Observable.Timer(TimeSpan.FromSeconds(1), unscaled ? engine.UnscaledTimeProvider : engine.TimeProvider).Subscribe(_ => fire());
                break;
        }
    }

    private static IEnumerator Wait(bool unscaled, Action then)
    {
        yield return unscaled ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        then();
    }

    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.5f)]
    public void ATweenFollowsItsClockAndEndsExactlyOnItsTarget(bool unscaled, float halfWay)
    {
        using var f = new EngineFixture();
        f.Engine.Clock.TimeScale = TimeScale;
        var value = -1f;
        var completed = 0;
        f.Engine.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetUpdate(unscaled).OnComplete(() => completed++);
        f.Frames(30);
        Assert.Equal(halfWay, value, 3);
        f.Frames(200);
        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
        Assert.Equal(0, f.Engine.Tweens.Count);
    }

    [Fact]
    public void KilledAndPausedTweensStopWhereTheyAre()
    {
        using var f = new EngineFixture();
        var target = new object();
        float a = 0, b = 0;
        var completed = 0;
        f.Engine.Tweens.Value(0f, 1f, 1f, v => a = v, target).SetEase(Ease.Linear).OnComplete(() => completed++);
        var held = new object();
        f.Engine.Tweens.Value(0f, 1f, 1f, v => b = v, held).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.Equal(1, f.Engine.Tweens.Kill(target));
        f.Engine.Tweens.Pause(held);
        var (atKill, atPause) = (a, b);
        f.Frames(30);
        Assert.Equal(atKill, a);
        Assert.Equal(atPause, b);
        Assert.Equal(0, completed);
        f.Engine.Tweens.Play(held);
        f.Frames(60);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void ARoutineStepsOncePerFrameNestsAndStopsWhenItsHandleIsDisposed()
    {
        using var f = new EngineFixture();
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add($"inner {f.Engine.Clock.FrameCount}");
            yield return null;
            steps.Add($"inner done {f.Engine.Clock.FrameCount}");
        }
        IEnumerator Outer()
        {
            steps.Add($"first {f.Engine.Clock.FrameCount}"); // runs inside Start, before any frame
            yield return null;
            yield return Inner();
            steps.Add($"after inner {f.Engine.Clock.FrameCount}");
            yield return new WaitForEndOfFrame();
            steps.Add($"end of frame {f.Engine.Clock.FrameCount}");
            while (true)
            {
                yield return null;
                steps.Add($"tick {f.Engine.Clock.FrameCount}");
            }
        }
        var handle = f.Engine.Routines.Start(Outer());
        f.Frames(4);
        handle.Dispose();
        f.Frames(3);
        Assert.False(handle.IsRunning);
        Assert.Equal(["first 0", "inner 1", "inner done 2", "after inner 2", "end of frame 2", "tick 3", "tick 4"], steps);
        Assert.Equal(0, f.Engine.Routines.Count);
    }

    [Fact]
    public void WorkStartedOrStoppedDuringAPassTakesEffectFromTheNextFrame()
    {
        using var f = new EngineFixture();
        var engine = f.Engine;
        var steps = new List<string>();
        var killed = new object();
        // Ends in its first step; its completion starts one tween and kills another further down the list.
        engine.Tweens.DelayedCall(0f, () =>
        {
            engine.Tweens.Value(0f, 1f, 1f, _ => steps.Add($"started tween {engine.Clock.FrameCount}"));
            engine.Tweens.Kill(killed);
            engine.Routines.Start(Counting("started routine"));
        });
        engine.Tweens.Value(0f, 1f, 1f, _ => steps.Add($"killed tween {engine.Clock.FrameCount}"), killed);
        IEnumerator Counting(string name)
        {
            while (true)
            {
                steps.Add($"{name} {engine.Clock.FrameCount}");
                yield return null;
            }
        }
        f.Frames(3);
        Assert.Equal(
            ["started routine 1", "started routine 2", "started tween 2", "started routine 3", "started tween 3"], steps);
        Assert.Equal((1, 1), (engine.Tweens.Count, engine.Routines.Count));
    }
}
