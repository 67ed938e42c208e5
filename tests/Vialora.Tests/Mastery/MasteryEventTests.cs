using Vialora.Mastery;
using Vialora.Platform.Timing;
using Vialora.Play;
using Vialora.Tests.Remote;
using static Vialora.Tests.Mastery.MasteryPlay;

namespace Vialora.Tests.Mastery;

/// <summary>The level list's and the daily puzzle's events go through the analytics gate with their social copies.</summary>
public class MasteryEventTests
{
    private static List<string> After(RemoteRun run, int mark, string prefix) =>
        run.Described.Skip(mark).Where(e => e.StartsWith(prefix, StringComparison.Ordinal) && !e.EndsWith("_Click")).ToList();

    [Fact]
    public void ReplayAndDailyStepsAreLoggedAndTheReturnIsNoNewPlay()
    {
        using var run = new RemoteRun { Clock = WallClock.StartingAt(new DateTime(2030, 12, 25, 10, 0, 0)) };
        run.Fixture.Store.SetInt("CurrentLevel", 5);
        run.Start();
        var f = run.Fixture;
        Settle(f);

        var mark = run.Events.Count;
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("Level_3"));
        Settle(f);
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("CloseLevelList"));
        Settle(f);
        Assert.Equal(["analytics replay_start level_name=3 best_stars=0 current_level=6"], After(run, mark, "analytics"));
        Assert.Equal(["social replay_start level_name=3 best_stars=0 current_level=6"], After(run, mark, "social"));

        mark = run.Events.Count;
        Assert.True(f.TapButton("Daily"));
        var pours = Solve(f);
        LeaveWin(f);
        var logged = After(run, mark, "analytics");
        Assert.Equal(2, logged.Count);
        Assert.StartsWith("analytics daily_start date=2030-12-25 colours=", logged[0]);
        Assert.Equal($"analytics daily_win date=2030-12-25 pours={pours} stars=3 streak=1", logged[1]);
    }

    [Fact]
    public void AReplaysWinIsScoredOnceForTheReplayedLevel()
    {
        using var run = new RemoteRun();
        run.Fixture.Level(3, [[1, 1], [1, 1], [2, 2, 2, 2], []]);
        run.Fixture.Store.SetInt("CurrentLevel", 5);
        run.Start();
        var f = run.Fixture;
        Settle(f);

        var mark = run.Events.Count;
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("Level_3"));
        Pour(f, 0, 3);
        Pour(f, 3, 0);
        Pour(f, 0, 1);
        LeaveWin(f);
        Assert.Equal(["analytics replay_start level_name=3 best_stars=0 current_level=6", "analytics level_stars level=3 stars=2 pours=3 par=1"],
            After(run, mark, "analytics"));
        Assert.Equal((2, 3), LevelResults.Best(f.Store, 2));
        Assert.Null(LevelResults.Best(f.Store, 5));
        Assert.Equal(5, f.Engine.LevelInPlay);
        Assert.Contains("Level 3: \u2605\u2605\u2606 in 3 pours (par 1)", Controller(f).List.Result);
    }
}
