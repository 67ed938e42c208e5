using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

public class PraiseTests
{
    [Fact]
    public void NextButtonSlidesInWhileThePraiseAppears()
    {
        using var f = Board([1, 1], [1, 1]).Start();
        f.TapTube(0);
        f.TapTube(1);
        for (var i = 0; i < 600 && !f.Game.Win.ActiveSelf; i++) f.Host.RunFrame();
        var praise = f.Engine.Parts.Get<WinPraise>()!;
        var next = praise.NextBtn!;
        Assert.Equal("Appear", praise.Skele!.Current(1)!.Name);
        f.Wait(praise.NextDelay - 0.05);
        Assert.False(next.GameObject.ActiveSelf);
        f.Wait(0.1);
        Assert.True(next.GameObject.ActiveSelf);
        f.Wait(praise.AnimDuration);
        Assert.Equal(WorldUnits.ToCanvasX(WinPraise.ShownX), next.Position.X, 1f);
        Assert.Null(praise.Skele.Current(2));
        f.Wait(0.9);
        Assert.Equal("Idle", praise.Skele.Current(2)!.Name);
        f.Tap("Next");
        Assert.False(f.Game.Win.ActiveSelf);
        Assert.Equal("Next_Level_Click", f.Events()[^1]);
    }

    [Fact]
    public void TheSecondWinPlaysThePraiseFromTheStartAgain()
    {
        using var f = Board([1, 1], [1, 1]).Start();
        var praise = f.Engine.Parts.Get<WinPraise>()!;
        f.Game.Win.SetActive(true);
        praise.PlayAnimation();
        f.Wait(2);
        f.Tap("Next");
        f.Game.Win.SetActive(true);
        praise.PlayAnimation();
        f.Wait(praise.NextDelay / 2);
        Assert.False(praise.NextBtn!.GameObject.ActiveSelf);
        Assert.Null(praise.Skele!.Current(2));
        var banner = f.Game.Win.Find("Praise")!.Transform;
        Assert.NotEqual(1f, banner.LocalScale.X);
    }

    [Fact]
    public void ResetPutsTheButtonBackAndClearsTheTracks()
    {
        using var f = Board([1, 1], [1, 1]).Start();
        f.Game.Win.SetActive(true);
        var praise = f.Engine.Parts.Get<WinPraise>()!;
        praise.PlayAnimation();
        f.Wait(2);
        praise.ResetAnimation();
        Assert.False(praise.NextBtn!.GameObject.ActiveSelf);
        Assert.Equal(WorldUnits.ToCanvasX(WinPraise.HiddenX), praise.NextBtn.Position.X, 1f);
        Assert.Null(praise.Skele!.Current(1));
        Assert.Null(praise.Skele.Current(2));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.32f, 1.12f)]
    [InlineData(0.5f, 0.95f + 0.05f * 0.5f)]
    [InlineData(5f, 1f)]
    public void ChannelsEaseBetweenKeysAndHoldAtTheEnds(float time, float expected)
    {
        using var f = Board([1, 1], [1, 1]).Start();
        var o = new Platform.Scene.SceneObject(f.Engine, "probe");
        var ch = new KeyframeChannel(o.Transform, ChannelKind.Scale,
            (0f, 0f, Platform.Tweening.Ease.Linear), (0.32f, 1.12f, Platform.Tweening.Ease.Linear),
            (0.46f, 0.95f, Platform.Tweening.Ease.Linear), (0.54f, 1f, Platform.Tweening.Ease.Linear));
        Assert.Equal(expected, ch.Evaluate(time), 3);
    }
}
