using Vialora.Play;
using Vialora.Tests.Play;
using Vialora.Ui;

namespace Vialora.Tests.Ui;

public class TutorialTests
{
    private static PlayFixture AtLevel(int index, bool tookTube = false)
    {
        var f = new PlayFixture().Level(index + 1, [1, 1], [1, 1], []);
        f.Store.SetInt("CurrentLevel", index);
        if (tookTube) f.Store.SetInt("UserClickMoreTubeLv10", 1);
        return f.Start();
    }

    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 2)]
    [InlineData(2, false, 0)]
    [InlineData(8, false, 0)]
    [InlineData(9, false, 10)]
    [InlineData(9, true, 0)]
    [InlineData(10, false, 0)]
    public void StoredLevelDecidesTheTutorial(int index, bool tookTube, int shown)
    {
        using var f = AtLevel(index, tookTube);
        Assert.Equal(shown, UiDump.TutorialShown(f.Engine));
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        if (shown == 0) return;
        Assert.Equal(shown == 1, t.PanelLv1!.ActiveSelf);
        Assert.Equal(shown == 2, t.PanelLv2!.ActiveSelf);
        Assert.Equal(shown == 10, t.PanelLv10!.ActiveSelf);
    }

    [Fact]
    public void LevelOneHandGuidesTheFirstPour()
    {
        using var f = AtLevel(0);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        Assert.False(t.Hand!.ActiveSelf);
        f.Wait(1.1);
        Assert.True(t.Hand.ActiveSelf);
        Assert.False(t.TextLv1!.ActiveSelf);
        var intro = t.PanelLv1!.Find("Intro")!;
        Assert.True(intro.ActiveInHierarchy);
        f.TapTube(0); // lands on Tube_A
        Assert.Same(f.Tube(0), f.Game.From);
        Assert.True(t.TextLv1.ActiveSelf);
        // The second step's card takes the first one's place.
        Assert.False(intro.ActiveSelf);
        Assert.False(t.TubeA!.ActiveSelf);
        Assert.True(t.TubeB!.ActiveSelf);
        f.Wait(0.6);
        Assert.Equal(t.TubeB.Transform.Position.X, t.Hand.Transform.Position.X, 1f);
        f.TapTube(1); // lands on Tube_B
        Assert.False(t.GameObject.ActiveSelf);
        Assert.True(intro.ActiveSelf);
        Assert.True(f.Tube(0).Busy);
        Assert.True(t.TubeA.ActiveSelf);
        Assert.False(t.TubeB.ActiveSelf);
        f.Wait(5);
        Assert.True(f.Game.Win.ActiveSelf);
    }

    [Fact]
    public void LevelOnePouredTheOtherWayRoundEndsTheTutorial()
    {
        using var f = AtLevel(0);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        f.Wait(1.1);
        f.TapTube(1); // the second tube's own button: the overlay covers only the first
        Assert.Same(f.Tube(1), f.Game.From);
        f.TapTube(0); // lands on Tube_A and pours into the first tube
        Assert.True(f.Tube(1).Busy);
        // No second step is left: the hint and the hand must not stay up over the win.
        Assert.False(t.GameObject.ActiveSelf);
        f.Wait(5);
        Assert.True(f.Game.Win.ActiveSelf);
        Assert.False(t.GameObject.ActiveSelf);
    }

    [Fact]
    public void LevelTenWonWithoutTheExtraTubeShowsTheWinClearOfTheSpotlight()
    {
        using var f = AtLevel(9);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        f.Wait(2.5);
        Assert.True(t.Panel!.ActiveInHierarchy);
        f.TapTube(0); // the board stays tappable under the spotlight
        f.TapTube(1);
        f.RunUntil(() => f.Game.Win.ActiveSelf, 6, "the win");
        // "Stuck? Take an extra tube" and the darkening would sit over the praise and its next button.
        Assert.False(t.GameObject.ActiveInHierarchy);
        Assert.False(t.Panel.ActiveInHierarchy);
        Assert.Equal(0, UiDump.TutorialShown(f.Engine));
    }

    [Fact]
    public void RetriesOfLevelOneKeepOneBobOfTheHand()
    {
        using var f = AtLevel(0);
        f.Wait(0.5);
        f.Game.Retry();
        f.Wait(0.3);
        f.Game.Retry();
        f.Wait(1);
        var hand = f.Engine.Parts.Get<PopupTutorial>()!.Hand!.Transform;
        // The 0.1 s dips are over; only one endless bob may be left.
        Assert.Equal(1, f.Engine.Tweens.Kill(hand));
    }

    [Fact]
    public void RetryBetweenTheTwoTapsStartsAgainAtTheFirstTube()
    {
        using var f = AtLevel(0);
        f.Wait(1.2);
        f.TapTube(0);
        f.Wait(0.6);
        f.Game.Retry();
        f.Wait(1.2);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        Assert.True(t.TubeA!.ActiveSelf);
        Assert.False(t.TubeB!.ActiveSelf);
        Assert.False(t.TextLv1!.ActiveSelf);
        Assert.Equal(t.TubeA.Transform.Position.X, t.Hand!.Transform.Position.X, 1f);
    }

    [Fact]
    public void LevelTwoOnlyPausesTheHand()
    {
        using var f = AtLevel(0);
        f.Wait(1.2);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        t.SetActiveTutorial(2);
        var y = t.Hand!.Transform.Position.Y;
        f.Wait(0.3);
        Assert.Equal(y, t.Hand.Transform.Position.Y);
        Assert.True(t.Hand.ActiveSelf);
        Assert.True(t.PanelLv2!.ActiveSelf);
    }

    [Fact]
    public void LevelTwoPanelStaysUntilTheWin()
    {
        using var f = AtLevel(1);
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(1);
        Assert.Equal(2, UiDump.TutorialShown(f.Engine));
        f.Wait(4);
        Assert.True(f.Game.Win.ActiveSelf);
        Assert.Equal(0, UiDump.TutorialShown(f.Engine));
    }

    [Fact]
    public void LevelTenSpotlightClosesThenOpensWhenTheTubeIsTaken()
    {
        using var f = AtLevel(9);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        Assert.Equal(f.Game.AdsButton.Transform.Position, t.Mask!.Transform.Position);
        Assert.Equal(UiScene.SpotlightStartScale, t.Mask.Transform.LocalScale.X);
        f.Wait(2.1);
        Assert.Equal(t.MinScale, t.Mask.Transform.LocalScale.X, 3);
        Assert.True(t.HandLv10!.ActiveSelf);
        f.TapButton("MoreTube");
        f.Wait(0.6);
        Assert.False(t.Panel!.ActiveSelf);
        Assert.False(t.HandLv10.ActiveSelf);
        Assert.False(f.Engine.Tweens.IsTweening(t.HandLv10.Transform));
        f.Wait(2.1);
        Assert.Equal(t.MaxScale, t.Mask.Transform.LocalScale.X, 3);
        Assert.Equal(4, f.Game.ActiveTubes.Count);
        Assert.Equal(1, f.Store.GetInt("UserClickMoreTubeLv10"));
        f.Game.Retry();
        Assert.Equal(0, UiDump.TutorialShown(f.Engine));
    }

    [Fact]
    public void DismissedSpotlightReturnsOnTheNextStartOfLevelTen()
    {
        using var f = AtLevel(9);
        f.Wait(2.5);
        f.TapButton("DestroyTut");
        f.Wait(2.1);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        Assert.False(t.Panel!.ActiveSelf);
        Assert.Equal(t.MaxScale, t.Mask!.Transform.LocalScale.X, 3);
        Assert.Equal(10, UiDump.TutorialShown(f.Engine)); // the overlay stays until the next start decides
        f.Game.Retry();
        Assert.True(t.Panel.ActiveSelf);
        Assert.Equal(10, UiDump.TutorialShown(f.Engine));
    }

    [Fact]
    public void DismissedInItsFirstSecondTheSpotlightDoesNotCloseAgain()
    {
        using var f = AtLevel(9);
        f.Wait(0.5);
        f.TapButton("DestroyTut");
        f.Wait(4);
        var t = f.Engine.Parts.Get<PopupTutorial>()!;
        Assert.Equal(t.MaxScale, t.Mask!.Transform.LocalScale.X, 3);
        Assert.False(t.HandLv10!.ActiveSelf);
    }
}
