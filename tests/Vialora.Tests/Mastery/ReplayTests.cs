using Vialora.Mastery;
using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Tests.Play;
using static Vialora.Tests.Mastery.MasteryPlay;

namespace Vialora.Tests.Mastery;

/// <summary>A replay of a won level leaves the current level exactly as it was, however the player leaves it.</summary>
public class ReplayTests
{
    // The current level (6): two empty tubes to pour a layer back and forth between, for a long history.
    private static readonly int[][] Current = [[1, 2], [2, 1], [], []];
    // Level 3: won in one pour, or in three with a detour through the empty tube.
    private static readonly int[][] Replayed = [[1, 1], [1, 1], [2, 2, 2, 2], []];

    private static PlayFixture Start(MemoryStore store)
    {
        var f = new PlayFixture(store).Level(3, Replayed).Level(6, Current);
        store.SetInt("CurrentLevel", 5);
        store.SetInt("nUndo", 3);
        return f.Start();
    }

    // Pours on the current level until its history fills a stored block and more.
    private static void PlayCurrent(PlayFixture f, int pours)
    {
        Pour(f, 0, 2);
        for (var i = 1; i < pours; i++)
        {
            if (i % 2 == 1) Pour(f, 2, 3);
            else Pour(f, 3, 2);
        }
        Settle(f);
    }

    public enum Leave { Close, Win, Restart, KeyL, RestartOnWin }

    [Theory]
    [InlineData(Leave.Close, 3)]
    [InlineData(Leave.Close, 40)]
    [InlineData(Leave.Win, 40)]
    [InlineData(Leave.Restart, 40)]
    [InlineData(Leave.RestartOnWin, 40)]
    [InlineData(Leave.KeyL, 5)]
    public void AReplayBringsBackTheCurrentBoardAndHistoryUnchanged(Leave how, int pours)
    {
        var store = new MemoryStore();
        using var f = Start(store);
        PlayCurrent(f, pours);
        var keys = LevelKeys(f);
        Assert.True(keys.ContainsKey("SavedLevel"));
        if (pours > GameController.HistoryBlock) Assert.Contains("SavedUndo.1", keys.Keys);
        var board = f.Board();
        var history = f.Game.PreviousState.Levels.Count;
        var undos = f.Game.UndoCount.Value;

        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("Level_3"));
        Settle(f);
        Assert.Equal("REPLAY 3", f.Game.TxtLevel.Value);
        Assert.Equal(Replayed.Length, f.Game.ActiveTubes.Count);
        Pour(f, 0, 3);
        Assert.NotEqual(keys, LevelKeys(f));

        switch (how)
        {
            case Leave.Close:
                Assert.True(f.TapButton("LevelList"));
                Assert.True(f.TapButton("CloseLevelList"));
                break;
            case Leave.KeyL:
                f.Engine.Input.PressKey("L");
                f.Host.RunFrame();
                Assert.True(Controller(f).List.Shown);
                f.Engine.Input.PressKey("L");
                f.Host.RunFrame();
                break;
            case Leave.Win:
                Pour(f, 3, 0);
                Pour(f, 0, 1);
                LeaveWin(f);
                Assert.True(f.TapButton("CloseLevelList"));
                break;
            case Leave.Restart:
                f.Restart();
                break;
            case Leave.RestartOnWin:
                Pour(f, 3, 0);
                Pour(f, 0, 1);
                f.RunUntil(() => f.Game.Win.ActiveSelf && LevelResults.Best(f.Store, 2) != null, 5, "the replay's win scored");
                f.Restart();
                break;
        }
        Settle(f);

        Assert.Null(Controller(f).SessionKind);
        Assert.Equal(5, f.Engine.LevelInPlay);
        Assert.Equal("LEVEL 6", f.Game.TxtLevel.Value);
        Assert.Equal(board, f.Board());
        Assert.Equal(history, f.Game.PreviousState.Levels.Count);
        Assert.Equal(undos, f.Game.UndoCount.Value);
        Assert.Equal(keys, LevelKeys(f));
        Assert.DoesNotContain(store.All(), kv => kv.Key.StartsWith(SavedBoardStash.Prefix, StringComparison.Ordinal));
        // The history came back whole: every pour is taken back by undo, down to the level's start.
        Assert.True(f.Game.UndoAvailable);
    }

    public static TheoryData<int[][], int, int> Wins => new()
    {
        // The shortest solution, one with two wasted pours (within the slack of 2), and one with four.
        { [[0, 1]], 1, 3 },
        { [[0, 3], [3, 0], [0, 1]], 3, 2 },
        { [[0, 3], [3, 0], [0, 3], [3, 0], [0, 1]], 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void AReplaysWinScoresItsPoursAgainstParAndKeepsTheBest(int[][] moves, int pours, int stars)
    {
        var store = new MemoryStore();
        using var f = Start(store);
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("Level_3"));
        foreach (var m in moves) Pour(f, m[0], m[1]);
        f.RunUntil(() => f.Game.Win.ActiveSelf && LevelResults.Best(f.Store, 2) != null, 5, "the replay's win scored");
        Assert.Equal((stars, pours), LevelResults.Best(f.Store, 2));
        Assert.Equal(stars, f.Engine.Parts.Get<StarKeeper>()!.LastStars);
        Assert.Equal(5, f.Engine.LevelInPlay);
        LeaveWin(f);
        Assert.Equal(5, f.Engine.LevelInPlay);

        // A worse replay keeps the better best.
        Assert.True(f.TapButton("Level_3"));
        Pour(f, 0, 3);
        Pour(f, 3, 0);
        Pour(f, 0, 3);
        Pour(f, 3, 0);
        Pour(f, 0, 1);
        LeaveWin(f);
        Assert.Equal((stars, pours), LevelResults.Best(f.Store, 2));
    }

    [Fact]
    public void OnlyReachedLevelsReplayAndTheCurrentOneGoesBackToPlay()
    {
        using var f = Start(new MemoryStore());
        Assert.True(f.TapButton("LevelList"));
        Assert.False(f.TapButton("Level_7"), "a level not reached has no cell");
        Assert.True(f.TapButton("Level_6"));
        Assert.False(Controller(f).List.Shown);
        Assert.Null(Controller(f).SessionKind);
        Assert.Equal("LEVEL 6", f.Game.TxtLevel.Value);
    }

    [Fact]
    public void AReplayKnowsTheLevelItReplays()
    {
        using var f = Start(new MemoryStore());
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("Level_3"));
        Assert.Equal("replay", Controller(f).SessionKind);
        Assert.Equal(2, Controller(f).ReplayLevel);
    }

    [Fact]
    public void TheLessonsFreeTubeIsNotGivenInAReplayPlayedFromLevelTen()
    {
        var store = new MemoryStore();
        store.SetInt("CurrentLevel", 9);
        using var f = new PlayFixture(store).Level(3, Replayed).Level(10, Current).Start();
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("Level_3"));
        Settle(f);
        f.TapButton("MoreTube");
        f.Wait(1.5);
        Assert.Equal(Replayed.Length, f.Game.ActiveTubes.Count);
        Assert.False(store.HasKey("UserClickMoreTubeLv10"));
        Assert.True(f.TapButton("LevelList"));
        Assert.True(f.TapButton("CloseLevelList"));
        Settle(f);
        Assert.True(f.Game.PopupTutorial!.GameObject.ActiveSelf, "back on level 10, its lesson shows again");
    }
}
