using Vialora.Platform.Services;
using Vialora.Remote;
using Vialora.Testing;

namespace Vialora.Tests.Remote;

/// <summary>The game's remote values served by nginx with the site a studio deploys (deploy/nginx).</summary>
public sealed class NginxRemoteTests
{
    private const string Values = """{"display_banner_ads": false, "game_play_level_logevent_name": 5, "list_big_ads": "big", "number_win_after_inters": 3}""";

    private static void AssertServedValues(RemoteValues values)
    {
        Assert.False(values.DisplayBannerAdsValue);
        Assert.Equal(5, values.GamePlayLevelLogEventNameValue);
        // Not mirrored: only the kept body brings these back in a run that got a 304 first.
        Assert.Equal("big", values.ListBigAdsValue);
        Assert.Equal(3, values.NumberWinAfterIntersValue);
    }

    private static string Answer(RemoteRun run) => run.Dump("remoteFetch").GetProperty("answer").GetString()!;

    [NginxFact]
    public void A_resume_revalidates_after_max_age_and_a_304_keeps_the_values_into_the_next_run()
    {
        using var nginx = new NginxServer();
        var file = Path.Combine(nginx.Root, "remote.json");
        File.WriteAllText(file, Values);
        var clock = new ManualClock();
        using var run = new RemoteRun(() => RemoteConfigService.For(nginx.Url("/remote.json"), clock: clock));

        run.Start();
        AssertServedValues(RemoteValues.Of(run.Fixture.Engine));
        Assert.Equal([200], nginx.Statuses(1));
        Assert.Equal("body", Answer(run));

        // Within the site's max-age of 5 minutes a return to the game asks nothing.
        clock.Advance(TimeSpan.FromMinutes(1));
        run.Resume();
        Assert.Equal([200], nginx.Statuses(1));
        Assert.Equal("fresh", Answer(run));
        Assert.Contains(run.Lines, l => l.Contains("no request, values kept"));

        clock.Advance(TimeSpan.FromMinutes(5));
        run.Resume();
        Assert.Equal([200, 304], nginx.Statuses(2));
        // nginx writes "-" for a header not sent.
        Assert.Contains("if-none-match=- ", nginx.AccessLog()[0]);
        Assert.DoesNotContain("if-none-match=- ", nginx.AccessLog()[1]);
        Assert.Equal(("success", "notModified"), (run.Dump("remoteFetch").GetProperty("status").GetString(), Answer(run)));
        Assert.Contains(run.Lines, l => l.EndsWith("not modified (HTTP 304); values kept"));
        AssertServedValues(RemoteValues.Of(run.Fixture.Engine));

        // The next run's first fetch is conditional too, and its 304 stands for the whole body it kept.
        run.Restart();
        Assert.Equal([200, 304, 304], nginx.Statuses(3));
        AssertServedValues(RemoteValues.Of(run.Fixture.Engine));

        // A new file is a new body: the validators no longer match.
        File.WriteAllText(file + ".new", """{"display_banner_ads": true, "list_big_ads": "bigger"}""");
        File.SetLastWriteTimeUtc(file + ".new", File.GetLastWriteTimeUtc(file).AddMinutes(1));
        File.Move(file + ".new", file, overwrite: true);
        clock.Advance(TimeSpan.FromMinutes(6));
        run.Resume();
        Assert.Equal([200, 304, 304, 200], nginx.Statuses(4));
        Assert.True(RemoteValues.Of(run.Fixture.Engine).DisplayBannerAdsValue);
        Assert.Equal("bigger", RemoteValues.Of(run.Fixture.Engine).ListBigAdsValue);
        Assert.Equal(5, RemoteValues.Of(run.Fixture.Engine).GamePlayLevelLogEventNameValue);
    }
}
