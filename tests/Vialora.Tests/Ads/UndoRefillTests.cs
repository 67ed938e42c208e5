using Vialora.Ads;
using Vialora.Ads.Network;

namespace Vialora.Tests.Ads;

/// <summary>Five undos bought with a video: kept from the moment they are earned, counted up plainly, usable at once.</summary>
public class UndoRefillTests
{
    // Two pours on the ads board, then undo with an empty supply: the offer, accepted, shows the video.
    private static AdsRun WatchAfterTwoPours(TestAdsConfig config)
    {
        var run = new AdsRun(config).Start();
        var f = run.Fixture;
        f.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        foreach (var (from, to) in new[] { (0, 2), (1, 0) })
        {
            Assert.True(f.TapTube(from));
            Assert.True(f.TapTube(to));
            f.RunUntil(() => f.Game.UndoButton.Interactable && f.Game.UndoAvailable, 6, "the pour ends");
        }
        Assert.Equal(2, f.Game.PreviousState.Levels.Count);
        Assert.True(f.TapButton("Undo"), "undo " + string.Join(";", f.Board().Select(t => string.Join(",", t))));
        Assert.True(f.TapButton("OfferYes"), "offer");
        run.Wait(config.RewardSeconds + 0.5);
        Assert.Equal(1, run.Count("rewarded", "reward"));
        return run;
    }

    public enum Leave { Quit, Kill }

    [Theory]
    [InlineData(Leave.Quit)]
    [InlineData(Leave.Kill)]
    public void UndosEarnedAreKeptWhenTheGameClosesBeforeTheVideo(Leave leave)
    {
        using var run = WatchAfterTwoPours(new TestAdsConfig());
        var f = run.Fixture;
        // Nothing more comes once the reward is in: what is stored now is what a kill leaves.
        Assert.Equal(5, f.Store.GetInt("nUndo"));
        if (leave == Leave.Quit) f.Restart();
        else
        {
            f.Engine.Dispose();
            f.Start();
        }
        Assert.Equal(5, f.Game.UndoCount.Value);
        Assert.Equal(2, f.Game.PreviousState.Levels.Count);
    }

    [Fact]
    public void AfterTheVideoTheCountStepsUpToTheSupplyAndUndoIsReadyAtOnce()
    {
        using var run = WatchAfterTwoPours(new TestAdsConfig());
        var f = run.Fixture;
        Assert.True(f.TapButton("AdClose"));
        // The undo asked for is taken at the close; the count must not fight the supply on its way up.
        var shown = new List<string>();
        for (var i = 0; i < 3 * 60; i++)
        {
            if (shown.Count == 0 || shown[^1] != f.Game.TxtUndo.Value) shown.Add(f.Game.TxtUndo.Value);
            f.Host.RunFrame();
        }
        Assert.Equal(4, run.Undos);
        Assert.Equal("4", shown[^1]);
        var numbers = shown.Select(int.Parse).ToList();
        Assert.True(numbers.Zip(numbers.Skip(1)).All(p => p.Second > p.First), "count went " + string.Join(" ", shown));
        Assert.Single(f.Game.PreviousState.Levels);
        Assert.Equal(4, f.Store.GetInt("nUndo"));
    }

    [Fact]
    public void UndoTakesTheNextMoveBackRightAfterTheVideoCloses()
    {
        using var run = WatchAfterTwoPours(new TestAdsConfig());
        var f = run.Fixture;
        Assert.True(f.TapButton("AdClose"));
        f.Host.RunFrame();
        Assert.True(f.Game.UndoAvailable);
        Assert.True(f.TapButton("Undo"));
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Equal(AdsRun.Board.Select(t => t.ToList()).ToList(), f.Board());
        Assert.Equal(3, run.Undos);
    }
}
