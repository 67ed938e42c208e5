using Vialora.BallSort;
using Vialora.Play;
using Vialora.Scenes;
using Vialora.Tests.Play;

namespace Vialora.Tests.BallSort;

/// <summary>The ball-sort screen slides in from the right and out again; the switch itself is at once.</summary>
public class ScreenSlideTests
{
    private static PlayFixture Play() => new PlayFixture().Level(1, [1, 2], [2, 1], []).Start();

    private static float ScreenX(PlayFixture f) => f.Engine.Parts.Get<BallSortScreen>()!.Transform.LocalPosition.X;

    // Runs frames while the screen moves, checking it only ever moves one way, until it stands still.
    private static int RunSlide(PlayFixture f, int direction)
    {
        var frames = 0;
        var last = ScreenX(f);
        while (f.Engine.Tweens.IsTweening(f.Engine.Parts.Get<ScreenSwitch>()!))
        {
            f.Host.RunFrame();
            // Put away at the end of a slide out, it waits at home, hidden.
            if (!f.Engine.Parts.Get<BallSortScreen>()!.GameObject.ActiveSelf) break;
            Assert.True((ScreenX(f) - last) * direction >= 0, "the screen went back the way it came");
            last = ScreenX(f);
            Assert.True(++frames <= 60, "the slide never ended");
        }
        return frames;
    }

    [Fact]
    public void TheScreenSlidesInFromTheRightAndTakesEveryTapFromTheFirstFrame()
    {
        using var f = Play();
        Assert.True(f.TapButton("BallSort"));
        Assert.Equal(ScreenSwitch.BallSort, ScreenSwitch.Shown(f.Engine));
        Assert.True(ScreenX(f) > 0, "the screen jumped into place");
        // Where the liquid board still shows beside the screen coming in, a tap reaches nothing of it.
        f.TapTube(0);
        Assert.Null(f.Game.From);
        // A ball tube on its way in takes a tap where it is.
        var target = BallSortScreen.TubeTapTarget(f.Engine, 0, out _)!;
        Assert.True(f.TapWorld(BallFixture.Centre(target.RectTransform)));
        Assert.Equal(1, f.Engine.Parts.Get<GridTube>()!.TubeUpIndex);
        Assert.InRange(RunSlide(f, -1), 1, (int)(ScreenSwitch.SlideTime * 60));
        Assert.Equal(0f, ScreenX(f));
    }

    [Fact]
    public void BackGivesThePlayScreenTheTapsAtOnceWhileTheBallScreenSlidesAway()
    {
        using var f = Play();
        Assert.True(f.TapButton("BallSort"));
        RunSlide(f, -1);
        Assert.True(f.TapButton("BallBack"));
        Assert.Equal(ScreenSwitch.Play, ScreenSwitch.Shown(f.Engine));
        Assert.False(BallSortScreen.IsShown(f.Engine));
        Assert.True(f.Engine.Parts.Get<BallSortScreen>()!.GameObject.ActiveSelf, "the ball screen went without moving");
        // The liquid tube under the screen sliding away takes the tap.
        Assert.True(f.TapTube(0));
        Assert.Same(f.Tube(0), f.Game.From);
        RunSlide(f, 1);
        Assert.False(f.Engine.Parts.Get<BallSortScreen>()!.GameObject.ActiveSelf);
        Assert.Equal(0f, ScreenX(f));

        // Back again: its tubes take taps as before.
        Assert.True(f.TapButton("BallSort"));
        RunSlide(f, -1);
        var target = BallSortScreen.TubeTapTarget(f.Engine, 0, out _)!;
        Assert.True(f.TapWorld(BallFixture.Centre(target.RectTransform)));
        Assert.Equal(1, f.Engine.Parts.Get<GridTube>()!.TubeUpIndex);
    }

    [Fact]
    public void OpenedAgainWhileSlidingAwayItComesBackWhole()
    {
        using var f = Play();
        Assert.True(f.TapButton("BallSort"));
        RunSlide(f, -1);
        Assert.True(f.TapButton("BallBack"));
        f.Host.RunFrames(3);
        f.Engine.Parts.Get<GameController>()!.ClearCurrent();
        f.Engine.Parts.Get<ScreenSwitch>()!.ShowBallSort();
        Assert.Equal(ScreenSwitch.BallSort, ScreenSwitch.Shown(f.Engine));
        Assert.True(BallSortScreen.IsShown(f.Engine));
        RunSlide(f, -1);
        Assert.Equal(0f, ScreenX(f));
        var target = BallSortScreen.TubeTapTarget(f.Engine, 0, out _)!;
        Assert.True(f.TapWorld(BallFixture.Centre(target.RectTransform)));
        Assert.Equal(1, f.Engine.Parts.Get<GridTube>()!.TubeUpIndex);
    }
}
