using Vialora.Platform.Services;
using Vialora.Platform.Timing;
using Vialora.Remote;

namespace Vialora.Tests.Remote;

public sealed class AnalyticsEventTests
{
    // Without the buttons' own events (a retry logs "Retry_Click" first).
    private static List<string> After(RemoteRun run, int mark) => run.Described.Skip(mark).Where(e => !e.EndsWith("_Click")).ToList();

    [Theory]
    [InlineData(6, 256, new[] { "game_scene_play_007", "play_level level_name=7" })]
    [InlineData(254, 256, new[] { "game_scene_play_255", "play_level level_name=255" })]
    [InlineData(255, 256, new[] { "play_level level_name=256" })]
    [InlineData(999, 2000, new[] { "game_scene_play_1000", "play_level level_name=1000" })]
    [InlineData(1, 256, new[] { "game_scene_play_002", "play_level level_name=2", "attribution level_2 level_value=2" })]
    [InlineData(2, 256, new[] { "game_scene_play_003", "play_level level_name=3" })]
    [InlineData(9, 256, new[] { "game_scene_play_010", "play_level level_name=10", "attribution level_10 level_value=10" })]
    public void A_level_start_logs_the_scene_event_below_the_bound_and_the_milestones(int index, int bound, string[] expected)
    {
        using var run = new RemoteRun();
        run.Fixture.Level(index + 1, RemoteRun.Board);
        run.Fixture.Store.SetInt("CurrentLevel", index);
        run.Fixture.Store.SetInt("game_play_level_logevent_name", bound);
        run.Start();
        var mark = run.Events.Count;
        Assert.True(run.Fixture.TapButton("Retry"));
        // Analytics events come with their social copy right after them.
        var want = expected.SelectMany(e => e.StartsWith("attribution") ? [e] : new[] { "analytics " + e, "social " + e });
        Assert.Equal(want, After(run, mark));
    }

    [Fact]
    public void Nothing_is_logged_before_analytics_is_ready_but_attribution_is()
    {
        using var run = new RemoteRun();
        run.Fake.Dependencies = new TaskCompletionSource<DependencyStatus>().Task; // never answers
        run.Fixture.Store.SetInt("CurrentLevel", 1);
        run.Fixture.Start(5);
        RemoteConfigController.LogEvent(run.Fixture.Engine, "Setting_Click");
        RemoteConfigController.LogEvent(run.Fixture.Engine, "x", "y", 1);
        Assert.Equal(["attribution level_2 level_value=2", "social fb_mobile_activate_app"], run.Described);
    }

    [Fact]
    public void The_quit_reports_starts_wins_and_retries_in_three_events()
    {
        using var run = new RemoteRun();
        run.Start();
        run.Fixture.TapButton("Retry");
        run.Fixture.TapButton("Retry");
        var mark = run.Events.Count;
        run.Fixture.Engine.Quit();
        Assert.Equal(
            ["analytics play_each_session play_number=3", "social play_each_session play_number=3",
             "analytics play_each_session play_win_number=0", "social play_each_session play_win_number=0",
             "analytics play_each_session play_lose_number=2", "social play_each_session play_lose_number=2"],
            After(run, mark));
        // Analytics gets the integer as 64-bit, the social copy as 32-bit.
        Assert.IsType<long>(run.Events[mark].Params[0].Value);
        Assert.IsType<int>(run.Events[mark + 1].Params[0].Value);
    }

    public static TheoryData<string, bool, int, int, int, int> Plays => new()
    {
        // what, opens on a saved board, skin changes, retries, nexts, plays counted
        { "a fresh level", false, 0, 0, 0, 1 },
        { "a saved board", true, 0, 0, 0, 0 },
        { "skin changes", false, 2, 0, 0, 1 },
        { "skin changes on a saved board", true, 2, 0, 0, 0 },
        { "a retry of a saved board", true, 0, 1, 0, 1 },
        { "next twice", false, 1, 0, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void The_play_count_counts_the_plays_a_player_starts(string what, bool saved, int skins, int retries, int nexts, int plays)
    {
        using var run = new RemoteRun();
        if (saved)
            run.Fixture.Store.SetString("SavedLevel", Vialora.Play.LevelJson.Write(new Vialora.Play.Level([new([2, 1]), new([1, 2]), new()])));
        run.Start();
        var game = run.Fixture.Game;
        for (var i = 0; i < skins; i++) game.StartSavedOrNewLevel(true);
        for (var i = 0; i < retries; i++) run.Fixture.TapButton("Retry");
        for (var i = 0; i < nexts; i++) game.NextGame();
        run.Fixture.Wait(0.5);
        var mark = run.Events.Count;
        run.Fixture.Engine.Quit();
        Assert.True(After(run, mark).Contains($"analytics play_each_session play_number={plays}"), what);
    }

    [Fact]
    public void The_first_launch_is_stamped_once_in_local_ticks()
    {
        var at = new DateTime(2030, 12, 25, 14, 31, 0);
        using var run = new RemoteRun { Clock = WallClock.StartingAt(at) };
        run.Fake.Dependencies = Task.FromResult(DependencyStatus.UnavailableOther);
        run.Fixture.Start(3);
        Assert.False(run.Fixture.Store.HasKey(RemoteConfigController.FirstTimeStampKey));

        run.Fake.Dependencies = Task.FromResult(DependencyStatus.Available);
        run.Restart();
        var ticks = long.Parse(run.Fixture.Store.GetString(RemoteConfigController.FirstTimeStampKey));
        Assert.InRange(ticks, at.Ticks, at.AddMinutes(1).Ticks);

        run.Clock = WallClock.StartingAt(at.AddDays(3));
        run.Restart();
        Assert.Equal(ticks, long.Parse(run.Fixture.Store.GetString(RemoteConfigController.FirstTimeStampKey)));
    }
}
