using System.Numerics;
using Vialora.Ads;
using Vialora.Ads.Network;
using Vialora.Remote;

namespace Vialora.Tests.Ads;

/// <summary>Banners, the bottom view and the interstitial gating of the placement policy over the test network.</summary>
public class PlacementPolicyTests
{
    private static void At(AdsRun run, double seconds)
    {
        var engine = run.Fixture.Engine;
        while (engine.Clock.UnscaledTime < seconds - 1e-9) run.Fixture.Host.RunFrame();
    }

    private static float BarY(AdsRun run)
    {
        var bar = run.Fixture.Engine.Roots[0].Find("Actions")!.RectTransform;
        return Vector2.Transform(Vector2.Zero, bar.WorldMatrix).Y;
    }

    [Fact]
    public void Launch_shows_a_banner_and_the_bottom_bar_moves_up_by_its_height_and_back()
    {
        using var run = new AdsRun(new TestAdsConfig { BannerHeight = 200 }).Start();
        var before = BarY(run);
        Assert.Equal(AdPlacementPolicy.NoBannerY, run.Manager.BottomAds!.AnchoredPosition.Y);
        run.Wait(2);
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsInitialized);
        Assert.Equal(1, run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.AdapterState);
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsBannerLoaded && run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsShowOnLoaded && run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.InterstitialLoaded);
        string[] launch = ["banner request", "interstitial request", "banner load", "banner show", "banner paid", "interstitial load"];
        Assert.Equal(launch.Order(), run.Lines().Take(6).Order());
        // 200 screen pixels on a 1920 pixel screen are 200 canvas units; the bar keeps its gap above the banner.
        Assert.Equal(200 + AdPlacementPolicy.BannerY, run.Manager.BottomAds.AnchoredPosition.Y, 3);
        Assert.Equal(before + 200 + AdPlacementPolicy.BannerY - AdPlacementPolicy.NoBannerY, BarY(run), 3);
        Assert.Contains(run.Events, e => e.Name == "af_ad_view");

        // Every level start's request replaces the banner: the bar goes down while it loads and up again.
        run.Manager.RequestAds();
        Assert.Equal(AdPlacementPolicy.NoBannerY, run.Manager.BottomAds.AnchoredPosition.Y);
        Assert.Equal(before, BarY(run), 3);
        run.Wait(1);
        Assert.Equal(200 + AdPlacementPolicy.BannerY, run.Manager.BottomAds.AnchoredPosition.Y, 3);
        Assert.Equal(2, run.Count("banner", "request"));
        // A loaded interstitial survives the request.
        Assert.Equal(1, run.Count("interstitial", "request"));
    }

    [Fact]
    public void An_absurd_banner_height_keeps_the_bar_on_screen()
    {
        using var run = new AdsRun(new TestAdsConfig { BannerHeight = 1920 }).Start();
        run.Wait(2);
        // A quarter of the 1920 pixel screen at most.
        Assert.Equal(480 + AdPlacementPolicy.BannerY, run.Manager.BottomAds!.AnchoredPosition.Y, 3);
        Assert.True(BarY(run) < 1920 / 2f);
        Assert.True(run.Fixture.TapButton("Retry"));
    }

    public static TheoryData<string, TestAdsConfig, bool> Faults => new()
    {
        { "banners and interstitials do not fill", new TestAdsConfig { FillBanner = 0, FillInterstitial = 0 }, true },
        { "loads fail", new TestAdsConfig { LoadError = true }, true },
        { "adapter not ready", new TestAdsConfig { Initialization = "not ready" }, false },
        { "network never initialises", new TestAdsConfig { Initialization = "never" }, false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Without_a_banner_the_bottom_view_stays_down_and_the_game_plays(string what, TestAdsConfig config, bool requested)
    {
        using var run = new AdsRun(config).Start();
        run.Wait(20);
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsBannerLoaded, what);
        Assert.Equal(AdPlacementPolicy.NoBannerY, run.Manager.BottomAds!.AnchoredPosition.Y);
        Assert.Equal(requested, run.Count("banner", "request") > 0);
        Assert.Equal(requested, run.Count("interstitial", "request") > 0);
        // No interstitial to show: the retry goes on at once.
        run.Fixture.TapButton("Retry");
        Assert.Equal("none", run.Network.Showing);
        RewardedVideoTests.Playable(run);
    }

    [Fact]
    public void Not_ready_adapter_still_gets_rewarded_videos()
    {
        using var run = new AdsRun(new TestAdsConfig { Initialization = "not ready" }).Start();
        run.Wait(6);
        Assert.Equal(0, run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.AdapterState);
        Assert.True(AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine));
        Assert.Contains("Adapter: Vialora.TestNetwork not ready.", run.Fixture.Logger.Snapshot().Select(e => e.Message));
    }

    [Fact]
    public void With_banners_off_none_is_requested_and_the_bottom_view_is_left_alone()
    {
        using var run = new AdsRun();
        run.Fixture.Store.SetString("display_banner_ads", "false");
        run.Start();
        run.Manager.BottomAds!.AnchoredPosition = new Vector2(0, -400);
        run.Wait(3);
        Assert.False(RemoteValues.Of(run.Fixture.Engine).DisplayBannerAdsValue);
        Assert.Equal(0, run.Count("banner", "request"));
        run.Manager.UpdateBottomAdsView();
        Assert.Equal(-400, run.Manager.BottomAds.AnchoredPosition.Y);
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.InterstitialLoaded);
    }

    [Fact]
    public void With_videos_off_none_is_requested_but_a_loaded_one_can_be_shown()
    {
        using var run = new AdsRun();
        run.Fixture.Store.SetString("display_video_ads", "false");
        run.Start();
        run.Wait(6);
        Assert.Equal(0, run.Count("rewarded", "request"));
        run.Adapter.RequestRewardBasedVideo();
        run.Wait(1);
        run.TapAndAccept("Undo");
        Assert.Equal("rewarded", run.Network.Showing);
    }

    public static TheoryData<string, TestAdsConfig, double[], bool, int, float> Gating => new()
    {
        // what, network, attempt times (unscaled s), forced, interstitials shown, timeStamp after
        { "too soon after start", new TestAdsConfig(), [5], false, 0, 0 },
        { "two attempts 10 s apart", new TestAdsConfig(), [20, 30], false, 1, 20 },
        { "two attempts 17 s apart", new TestAdsConfig(), [20, 37], false, 2, 37 },
        { "nothing loaded still restarts the cool-down", new TestAdsConfig { FillInterstitial = 0 }, [20, 30], false, 0, 20 },
        { "nothing loaded, then past the cool-down", new TestAdsConfig { FillInterstitial = 0 }, [20, 37], false, 0, 37 },
        { "forced ignores the cool-down", new TestAdsConfig(), [5], true, 1, 5 },
        { "forced needs a loaded ad", new TestAdsConfig { FillInterstitial = 0 }, [5], true, 0, 5 },
    };

    [Theory]
    [MemberData(nameof(Gating))]
    public void Interstitials_keep_the_cool_down_on_the_unscaled_clock(string what, TestAdsConfig config, double[] times, bool forced, int shown, float stamp)
    {
        using var run = new AdsRun(config with { CloseAtOnce = true }).Start();
        // Game time runs at half speed; the cool-down does not care.
        run.Fixture.Engine.Clock.TimeScale = 0.5f;
        foreach (var t in times)
        {
            At(run, t);
            run.Manager.ShowIntertitial(forced, null, "Retry");
        }
        run.Wait(1);
        Assert.True(shown == run.Count("interstitial", "show"), what);
        Assert.Equal(stamp, run.Manager.TimeStamp, 2);
        Assert.Equal(shown, run.Events.Count(e => e.Channel == "analytics" && e.Name == "ShowInterstitials"));
    }

    [Fact]
    public void An_interstitial_pauses_the_game_runs_its_callback_and_blocks_the_next_for_2_s()
    {
        using var run = new AdsRun().Start();
        At(run, 20);
        var closed = 0;
        run.Manager.ShowIntertitial(false, () => closed++, "NextLevel");
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters);
        run.Wait(0.5);
        Assert.Equal("interstitial", run.Network.Showing);
        // The close button comes after 1 s.
        Assert.DoesNotContain(run.Fixture.Engine.ActiveButtons(), b => b.GameObject.Name == "AdClose");
        Assert.False(run.Fixture.TapTube(0));
        run.Wait(0.6);
        Assert.True(run.Fixture.TapButton("AdClose"));
        run.Wait(0.2);
        Assert.Equal(1, closed);
        Assert.Equal([true, false], run.Pauses);
        // Within 2 s of the close even a forced-free attempt past the cool-down is refused.
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters);
        run.Wait(2);
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters);
        Assert.Equal(["interstitial show NextLevel", "interstitial paid", "interstitial close NextLevel", "interstitial request", "interstitial load"],
            run.Lines("interstitial").Skip(2));
        Assert.Equal(1, closed);
        Assert.Contains(run.Events, e => e.Name == "ShowInterstitials" && e.Params[0] is { Name: "placement_name", Value: "NextLevel" });
    }

    [Fact]
    public void A_resume_after_a_video_shows_nothing_and_the_next_resume_may()
    {
        using var run = new AdsRun().Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        At(run, 20);
        run.TapAndAccept("Undo");
        run.Wait(1);
        run.Fixture.TapButton("AdClose");
        run.Wait(3);
        Assert.Equal(0, run.Count("interstitial", "show"));
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.LoseFocusFromOpenAds);
        run.Fixture.Engine.NotifyPause(true);
        run.Fixture.Engine.NotifyPause(false);
        run.Wait(0.1);
        Assert.Equal("interstitial", run.Network.Showing);
        Assert.Contains("interstitial show Onfocus", run.Lines());
    }

    [Fact]
    public void Two_requests_while_the_first_loads_leave_one_interstitial()
    {
        using var run = new AdsRun(new TestAdsConfig { Initialization = "not ready" }).Start();
        run.Wait(1);
        run.Adapter.RequestInterstitial();
        run.Fixture.Host.RunFrame();
        run.Adapter.RequestInterstitial();
        run.Wait(2);
        Assert.Equal(2, run.Count("interstitial", "request"));
        Assert.Equal(1, run.Count("interstitial", "load"));
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.InterstitialLoaded);
        // While one is loaded a request does nothing.
        run.Adapter.RequestInterstitial();
        Assert.Equal(2, run.Count("interstitial", "request"));
    }

    [Fact]
    public void A_restart_begins_with_nothing_loaded_and_loads_again()
    {
        using var run = new AdsRun().Start();
        run.Wait(4);
        run.TapAndAccept("Undo");
        run.Wait(0.5);
        Assert.Equal("rewarded", run.Network.Showing);
        // Quit with the video up.
        run.Fixture.Restart(1);
        Assert.False(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsInitialized || run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsBannerLoaded || run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters || run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.LoseFocusFromOpenAds);
        run.Wait(4);
        Assert.True(run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.Network!.CurrentAdapter!.IsBannerLoaded && AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine));
        Assert.Equal(0, run.Undos);
        Assert.Equal("none", run.Network.Showing);
    }
}
