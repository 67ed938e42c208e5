using Vialora.Ads;
using Vialora.Platform.Services;
using Vialora.Remote;

namespace Vialora.Tests.Remote;

public sealed class RemoteConfigTests
{
    private static readonly string[] NotMirrored = ["number_win_before_inters", "number_win_after_inters", "list_big_ads", "list_small_ads", "list_view_ads"];

    [Fact]
    public void A_first_run_without_network_holds_the_defaults_and_writes_the_mirror()
    {
        using var run = new RemoteRun();
        run.Fixture.Start(0);
        // Before the first copy the five keys of note 1 hold their type's zero.
        Assert.Equal(0, RemoteValues.Of(run.Fixture.Engine).GamePlayLoseNumberToBonusValue);
        Assert.Equal("", RemoteValues.Of(run.Fixture.Engine).NetworkVideoAdsValue);
        Assert.False(RemoteValues.Of(run.Fixture.Engine).GamePlayPopupRateValue);
        run.Settle(1);

        Assert.Equal(45, RemoteConfigController.Keys.Length);
        Assert.Equal(20, RemoteValues.Of(run.Fixture.Engine).GamePlayLoseNumberToBonusValue);
        Assert.Equal(5, RemoteValues.Of(run.Fixture.Engine).GamePlayMovePlusValue);
        Assert.Equal(10, RemoteValues.Of(run.Fixture.Engine).GamePlayLevelPassToRateValue);
        Assert.True(RemoteValues.Of(run.Fixture.Engine).GamePlayPopupRateValue);
        Assert.Equal("admob", RemoteValues.Of(run.Fixture.Engine).NetworkVideoAdsValue);
        var store = run.Fixture.Store;
        foreach (var key in RemoteConfigController.Keys)
        {
            var expected = key.Default is int i ? (long)i : key.Default;
            Assert.Equal(expected, key.Get(RemoteValues.Of(run.Fixture.Engine)));
            Assert.Equal(!NotMirrored.Contains(key.Key), store.HasKey(key.Key));
        }
        Assert.Equal("true", store.GetString("display_banner_ads"));
        Assert.Equal(11, store.GetInt("game_play_level_dispaly_home_ads"));
        Assert.Equal(
            ["InitRemoteConfig", "Fetch encountered an error.", "Fetch failed for unknown reason", "--Load Remote Config From FireBase--"],
            run.Lines.Where(l => !l.StartsWith("remote configuration") && !l.Contains("Facebook SDK")));
        Assert.Equal(
            ["analytics app_loading", "social app_loading", "attribution LaunchApp", "analytics app_loading", "social app_loading"],
            run.Described.Where(e => e != "social fb_mobile_activate_app"));
    }

    private static System.Text.Json.JsonElement FetchSection(RemoteRun run)
    {
        using var buffer = new MemoryStream();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var section in run.Fixture.Engine.StateSections) section.WriteState(w);
            w.WriteEndObject();
        }
        return System.Text.Json.JsonDocument.Parse(buffer.ToArray()).RootElement.GetProperty("remoteFetch").Clone();
    }

    [Fact]
    public void The_dump_reports_a_fetch_once_its_values_are_in()
    {
        using var run = new RemoteRun();
        run.Fake.FetchFaults = false;
        run.Fake.NextInfo = new RemoteFetchInfo(FetchStatus.Success, FetchFailureReason.None, null, DateTimeOffset.UnixEpoch, 0);
        run.Fake.NextValues = new() { ["game_play_move_plus"] = 9L };
        run.Fake.Hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        run.Fixture.Start(0);
        run.Fixture.Wait(0.5);
        // The service already says success; the game has not taken the values in.
        Assert.Equal(FetchStatus.Success, run.Fake.Info.LastFetchStatus);
        Assert.NotEqual(9, RemoteValues.Of(run.Fixture.Engine).GamePlayMovePlusValue);
        var pending = FetchSection(run);
        Assert.Equal(("pending", 0), (pending.GetProperty("status").GetString(), pending.GetProperty("fetches").GetInt32()));

        run.Fake.Hold.SetResult();
        run.Settle(1);
        var done = FetchSection(run);
        Assert.Equal(9, RemoteValues.Of(run.Fixture.Engine).GamePlayMovePlusValue);
        Assert.Equal(("success", 1), (done.GetProperty("status").GetString(), done.GetProperty("fetches").GetInt32()));
        Assert.Equal(System.Text.Json.JsonValueKind.String, done.GetProperty("lastFetch").ValueKind);
    }

    [Theory]
    [InlineData("display_banner_ads", "false", false)]
    [InlineData("display_banner_ads", "True", false)]
    [InlineData("display_banner_ads", "true", true)]
    [InlineData("display_banner_ads", null, true)]
    [InlineData("enable_update_version", null, false)]
    [InlineData("rewarded_ad_booster_click", null, false)]
    public void A_stored_bool_is_the_default_only_when_it_reads_true(string key, string? stored, bool expected)
    {
        using var run = new RemoteRun();
        if (stored != null) run.Fixture.Store.SetString(key, stored);
        run.Start();
        Assert.Equal(expected, RemoteConfigController.Keys.Single(k => k.Key == key).Get(RemoteValues.Of(run.Fixture.Engine)));
        Assert.Equal(expected ? "true" : "false", run.Fixture.Store.GetString(key));
    }

    [Fact]
    public void Fetched_values_reach_the_fields_and_the_mirror_and_outlive_the_network()
    {
        var dir = Directory.CreateTempSubdirectory("vialora-remote-");
        var file = Path.Combine(dir.FullName, "remote.json");
        File.WriteAllText(file, """{"display_banner_ads": false, "game_play_level_logevent_name": 5, "game_play_level_dispaly_home_ads": 4294967299, "list_big_ads": "x", "number_win_after_inters": 3}""");
        using var run = new RemoteRun(() => RemoteConfigService.For(file));
        run.Start();
        Assert.False(RemoteValues.Of(run.Fixture.Engine).DisplayBannerAdsValue);
        Assert.Equal(5, RemoteValues.Of(run.Fixture.Engine).GamePlayLevelLogEventNameValue);
        // Whole in the field, its low 32 bits in the mirror.
        Assert.Equal(4294967299L, RemoteValues.Of(run.Fixture.Engine).GamePlayLevelDisplayHomeAdsValue);
        Assert.Equal(3, run.Fixture.Store.GetInt("game_play_level_dispaly_home_ads"));
        Assert.Equal("x", RemoteValues.Of(run.Fixture.Engine).ListBigAdsValue);
        Assert.Equal(3, RemoteValues.Of(run.Fixture.Engine).NumberWinAfterIntersValue);
        Assert.False(run.Fixture.Store.HasKey("list_big_ads"));
        Assert.False(run.Fixture.Store.HasKey("number_win_after_inters"));
        Assert.Contains(run.Lines, l => l.StartsWith("Remote data loaded and ready (last fetch time "));

        run.Source = RemoteConfigService.Offline;
        run.Restart();
        Assert.False(RemoteValues.Of(run.Fixture.Engine).DisplayBannerAdsValue);
        Assert.Equal(5, RemoteValues.Of(run.Fixture.Engine).GamePlayLevelLogEventNameValue);
        Assert.Equal("", RemoteValues.Of(run.Fixture.Engine).ListBigAdsValue);
        Assert.Equal(0, RemoteValues.Of(run.Fixture.Engine).NumberWinAfterIntersValue);
        dir.Delete(true);
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_the_previous_one_with_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("vialora-remote-");
        var file = Path.Combine(dir.FullName, "remote.json");
        File.WriteAllText(file, """{"display_banner_ads": "no", "game_play_seconds_each_intertitial_ads": 30}""");
        using var run = new RemoteRun(() => RemoteConfigService.For(file));
        run.Fixture.Store.SetString("display_banner_ads", "false");
        run.Start();
        Assert.False(RemoteValues.Of(run.Fixture.Engine).DisplayBannerAdsValue);
        Assert.Equal(30, RemoteValues.Of(run.Fixture.Engine).GamePlaySecondsEachInterstitialAdsValue);
        var warning = Assert.Single(run.Warnings);
        Assert.Contains("'display_banner_ads'", warning);
        dir.Delete(true);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_everything_off_for_the_run()
    {
        using var run = new RemoteRun();
        run.Fake.Dependencies = Task.FromResult(DependencyStatus.UnavailableMissing);
        run.Fixture.Start(3);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", run.Fixture.Messages(Platform.Logging.LogType.Error));
        Assert.False(run.Fixture.Engine.Parts.Get<RemoteConfigController>()!.AnalyticsReady);
        Assert.Equal(0, run.Fake.FetchCalls);
        // The social SDK's app activation comes from the ad manager, whatever Firebase says.
        Assert.DoesNotContain(run.Events, e => e.Name != "fb_mobile_activate_app");
        Assert.False(run.Fixture.Store.HasKey(RemoteConfigController.FirstTimeStampKey));
        Assert.True(RemoteValues.Of(run.Fixture.Engine).DisplayBannerAdsValue);
        // A resume has no service to fetch from.
        run.Fixture.Engine.NotifyPause(false);
        run.Fixture.Engine.NotifyPause(false);
        run.Fixture.Wait(1);
        Assert.Equal(0, run.Fake.FetchCalls);
    }

    [Theory]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 1)]
    public void Only_a_later_resume_fetches_again_and_not_after_an_ad_or_offline(bool justShownAd, bool reachable, int fetches)
    {
        using var run = new RemoteRun { Reachable = reachable };
        run.Start();
        run.Fixture.Engine.Parts.Get<AdPlacementPolicy>()!.JustShowInters = justShownAd;
        var engine = run.Fixture.Engine;
        engine.NotifyPause(true); // the first notification only marks the start
        run.Fixture.Wait(1);
        Assert.Equal(1, run.Fake.FetchCalls);
        engine.NotifyPause(false);
        run.Fixture.Host.RunFrames(20);
        Assert.Equal(1, run.Fake.FetchCalls);
        run.Fixture.Host.RunFrames(20);
        Assert.Equal(fetches, run.Fake.FetchCalls);
    }

    [Theory]
    [InlineData(FetchStatus.Pending, FetchFailureReason.None, "Latest Fetch call still pending.")]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Throttled, "Fetch throttled until ")]
    [InlineData(FetchStatus.Failure, FetchFailureReason.Invalid, null)]
    public void Every_fetch_outcome_still_copies_the_values(FetchStatus status, FetchFailureReason reason, string? line)
    {
        using var run = new RemoteRun();
        run.Fake.NextInfo = new RemoteFetchInfo(status, reason, DateTimeOffset.UnixEpoch.AddYears(60), null, 0);
        run.Fake.FetchFaults = status != FetchStatus.Pending;
        run.Start();
        var lines = run.Lines.ToList();
        var at = lines.IndexOf("--Load Remote Config From FireBase--");
        var outcome = lines[(lines.IndexOf("InitRemoteConfig") + 2)..at].Where(l => !l.StartsWith("remote configuration")).ToList();
        if (line == null) Assert.Empty(outcome);
        else Assert.StartsWith(line, Assert.Single(outcome));
        Assert.Equal("admob", RemoteValues.Of(run.Fixture.Engine).NetworkVideoAdsValue);
    }
}
