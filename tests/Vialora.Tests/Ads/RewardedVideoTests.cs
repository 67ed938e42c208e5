using Vialora.Ads;
using Vialora.Ads.Network;

namespace Vialora.Tests.Ads;

/// <summary>The rewarded video from the undo button to the reward, under every fault the test network can inject.</summary>
public class RewardedVideoTests
{
    public enum Close { AfterEnd, Early, TwiceInOneFrame, FrameBeforeEnd, FrameOfEnd, Never }

    public static TheoryData<string, TestAdsConfig, Close, int> Cases => new()
    {
        // what, network behaviour, how the player closes it, undos afterwards
        { "watched", new TestAdsConfig(), Close.AfterEnd, 5 },
        { "closed early", new TestAdsConfig(), Close.Early, 0 },
        { "close tapped twice in one frame", new TestAdsConfig(), Close.TwiceInOneFrame, 5 },
        { "closed the frame before the end", new TestAdsConfig { RewardSeconds = 0.5 }, Close.FrameBeforeEnd, 0 },
        { "closed the frame the end came", new TestAdsConfig { RewardSeconds = 0.5 }, Close.FrameOfEnd, 5 },
        { "closed by the network at once", new TestAdsConfig { CloseAtOnce = true }, Close.Never, 0 },
        { "reward and close in one frame, close first", new TestAdsConfig { RewardWithClose = true }, Close.AfterEnd, 5 },
        { "every event twice", new TestAdsConfig { DuplicateEvents = true }, Close.AfterEnd, 5 },
        { "every event late", new TestAdsConfig { EventDelay = 1 }, Close.AfterEnd, 5 },
        { "late and twice, closed early", new TestAdsConfig { EventDelay = 0.7, DuplicateEvents = true }, Close.Early, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_video_grants_its_undos_once_and_only_when_watched(string what, TestAdsConfig config, Close close, int undos)
    {
        using var run = new AdsRun(config).Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        Assert.True(run.TapAndAccept("Undo"), what);
        var video = (TestRewardedAd)run.Adapter.Rewarded!;
        Assert.True(video.IsShowing || close == Close.Never, what);
        switch (close)
        {
            case Close.AfterEnd:
                run.Wait(config.RewardSeconds + 0.5);
                Assert.True(run.Fixture.TapButton("AdClose"), what);
                break;
            case Close.Early:
                run.Wait(1);
                Assert.True(run.Fixture.TapButton("AdClose"), what);
                break;
            case Close.TwiceInOneFrame:
                run.Wait(config.RewardSeconds + 0.5);
                var centre = Centre(run, "AdClose");
                run.Fixture.Engine.TapAt(centre);
                run.Fixture.Engine.TapAt(centre);
                run.Fixture.Host.RunFrame();
                break;
            case Close.FrameBeforeEnd:
            case Close.FrameOfEnd:
                var engine = run.Fixture.Engine;
                // Frames until the one whose start brings the end (the network checks at the start of each frame).
                var end = video.ShownAt + config.RewardSeconds;
                while (engine.Clock.UnscaledTime + 1.0 / 60 < end - 1e-9) run.Fixture.Host.RunFrame();
                if (close == Close.FrameOfEnd) run.Fixture.Host.RunFrame();
                Assert.Equal(close == Close.FrameOfEnd, video.Earned);
                Assert.True(run.Fixture.TapButton("AdClose"), what);
                break;
        }
        run.Wait(3);

        Assert.Equal(undos, run.Undos);
        Assert.Equal(undos.ToString(), run.Fixture.Game.TxtUndo.Value);
        // No plus-one marker stays over the count.
        Assert.DoesNotContain(run.Fixture.Game.PlusOneLabel, m => m.GameObject.ActiveSelf);
        Assert.Equal("none", run.Network.Showing);
        Assert.False(run.Manager.IsRewardedAdsFinished, what);
        // Paused while the video was up, resumed once after it, and no interstitial on that return.
        Assert.Equal([true, false], run.Pauses);
        Assert.Equal(0, run.Count("interstitial", "show"));
        // A late reward of this video, should one still come, grants nothing more.
        run.Wait(3);
        Assert.Equal(undos, run.Undos);
        Playable(run);
    }

    public static TheoryData<string, TestAdsConfig> NothingToShow => new()
    {
        { "no fill", new TestAdsConfig { FillRewarded = 0 } },
        { "load error", new TestAdsConfig { LoadError = true } },
        { "network never initialises", new TestAdsConfig { Initialization = "never" } },
    };

    [Theory]
    [MemberData(nameof(NothingToShow))]
    public void Undo_with_no_video_shows_nothing_and_leaves_no_flag_set(string what, TestAdsConfig config)
    {
        using var run = new AdsRun(config).Start();
        run.Wait(6);
        Assert.False(AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), what);
        run.Fixture.TapButton("Undo");
        run.Wait(1);
        // No card offers a video that is not there.
        Assert.False(run.Fixture.Game.VideoOffer!.Shown, what);
        Assert.Equal("none", run.Network.Showing);
        Assert.Equal(0, run.Undos);
        // Flags left set here would block every interstitial and resume fetch for the rest of the run.
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters, what);
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.LoseFocusFromOpenAds, what);
        Assert.Empty(run.Pauses);
        Assert.DoesNotContain(run.Events, e => e.Name == "ShowRewardedVideo");
        Assert.Equal(0, run.Count("rewarded", "show"));
        Playable(run);
    }

    [Fact]
    public void A_request_while_a_video_is_up_leaves_it_its_reward_and_its_close()
    {
        using var run = new AdsRun().Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        run.TapAndAccept("Undo");
        var shown = run.Adapter.Rewarded;
        run.Wait(1);
        // As the remote values' arrival asks for one 3 s after a fetch.
        run.Manager.RequestVideo();
        run.Wait(5);
        Assert.True(run.Fixture.TapButton("AdClose"));
        run.Wait(3);
        Assert.Equal(5, run.Undos);
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters);
        Assert.NotSame(shown, run.Adapter.Rewarded);
        Assert.True(AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine));
    }

    [Fact]
    public void Taps_on_the_board_while_a_video_is_up_do_nothing()
    {
        using var run = new AdsRun().Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        run.TapAndAccept("Undo");
        var board = run.Fixture.Board();
        Assert.False(run.Fixture.TapTube(0));
        Assert.False(run.Fixture.TapTube(2));
        Assert.False(run.Fixture.TapButton("Retry"));
        run.Wait(1);
        Assert.Null(run.Fixture.Game.From);
        Assert.Equal(board, run.Fixture.Board());
    }

    [Fact]
    public void The_extra_tube_video_adds_one_tube_even_when_its_events_come_twice()
    {
        // From level index 10 on the extra tube costs a video.
        using var run = new AdsRun(new TestAdsConfig { DuplicateEvents = true, RewardWithClose = true }, level: 10).Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        var tubes = run.Fixture.Game.ActiveTubes.Count;
        Assert.True(run.TapAndAccept("MoreTube"));
        run.Wait(5.5);
        run.Fixture.TapButton("AdClose");
        run.Wait(2);
        Assert.Equal(tubes + 1, run.Fixture.Game.ActiveTubes.Count);
        Assert.Equal(1, run.Fixture.Game.MoreTube);
        Assert.Equal(1, run.Count("rewarded", "reward"));
    }

    [Fact]
    public void A_shown_video_reports_its_show_its_view_and_its_revenue()
    {
        using var run = new AdsRun(new TestAdsConfig { ValueMicros = 123_456_789_012, Currency = "EUR", Precision = Platform.Services.AdPrecision.Precise }).Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        run.Events.Clear();
        run.TapAndAccept("Undo");
        run.Wait(0.5);
        var described = run.Events.Select(Remote.RecordingSink.Describe).ToList();
        Assert.Contains("analytics ShowRewardedVideo event_name=Undo", described);
        Assert.Contains("social ShowRewardedVideo event_name=Undo", described);
        Assert.Contains("attribution af_ad_view af_adrev_ad_type=", described);
        var paid = Assert.Single(run.Events, e => e.Name == "paid_ad_impression");
        Assert.Equal("analytics", paid.Channel);
        Assert.Equal(["valuemicros", "currency", "precision"], paid.Params.Select(p => p.Name));
        Assert.Equal(123_456_789_012L, paid.Params[0].Value);
        Assert.Equal("EUR", paid.Params[1].Value);
        Assert.Equal("Precise", paid.Params[2].Value);
        // The revenue event goes to analytics only.
        Assert.DoesNotContain(run.Events, e => e.Name == "paid_ad_impression" && e.Channel != "analytics");
    }

    [Fact]
    public void The_zero_undo_hint_shows_once_a_video_is_loaded_and_goes_while_it_plays()
    {
        using var run = new AdsRun().Start();
        var hint = run.Fixture.Game.OnZeroUndo;
        run.Wait(1);
        Assert.False(hint.ActiveSelf);
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        run.Wait(0.5);
        Assert.True(hint.ActiveSelf);
        run.TapAndAccept("Undo");
        run.Wait(0.5);
        Assert.False(hint.ActiveSelf);
    }

    internal static System.Numerics.Vector2 Centre(AdsRun run, string button)
    {
        var b = run.Fixture.Engine.ActiveButtons().Last(x => x.GameObject.Name == button);
        var rt = b.GameObject.RectTransform;
        var (min, size) = rt.LocalRect;
        return System.Numerics.Vector2.Transform(min + size / 2, rt.WorldMatrix);
    }

    /// <summary>The board still takes a pour.</summary>
    internal static void Playable(AdsRun run)
    {
        var f = run.Fixture;
        f.Wait(2.5);
        Assert.True(f.TapTube(0));
        Assert.True(f.TapTube(2));
        f.RunUntil(() => f.Board()[2].Count == 1 && !f.Game.ActiveTubes.Any(t => t.Busy), 5, "a pour after the ad");
    }
}
