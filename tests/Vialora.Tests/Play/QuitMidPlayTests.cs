using Vialora.Platform.Storage;

namespace Vialora.Tests.Play;

/// <summary>A player who closes the game at any moment of a pour or a win finds, on the next start, what they saw.</summary>
public class QuitMidPlayTests
{
    // Level 6 (no tutorial): one pour of two layers solves it.
    private static readonly int[][] OneMoveFromWin = [[1, 1], [1, 1], [2, 2, 2, 2]];

    private static PlayFixture Level6(MemoryStore store, int undo = 5, int moreTube = 0)
    {
        var f = new PlayFixture(store).Level(6, OneMoveFromWin);
        store.SetInt("CurrentLevel", 5);
        store.SetInt("nUndo", undo);
        store.SetInt("MoreTube", moreTube);
        return f.Start();
    }

    /// <summary>Quit at every few frames from the winning tap to past the win.</summary>
    public static TheoryData<int> QuitFrames => new() { 30, 60, 90, 110, 130, 150, 170, 190, 200, 215, 230 };

    [Theory]
    [MemberData(nameof(QuitFrames))]
    public void QuitDuringTheWinningPourNeverLeavesASolvedBoardWithoutItsWin(int frames)
    {
        var store = new MemoryStore();
        using var f = Level6(store);
        f.TapTube(0);
        f.TapTube(1);
        f.Host.RunFrames(frames);
        var landed = f.Tube(1).Waters.Count == 4;
        f.Restart();
        f.Wait(1);
        var solved = f.Board().All(t => t.Count == 0 || (t.Count == 4 && t.All(c => c == t[0])));
        // What had landed in the tube is kept, and a solved board is a won level.
        if (landed) Assert.True(solved || f.Game.TxtLevel.Value == "LEVEL 7", $"the landed pour was lost: {string.Join(" ", f.Board().Select(t => "[" + string.Join(",", t) + "]"))}");
        if (solved && f.Game.TxtLevel.Value == "LEVEL 6") Assert.True(f.Game.Win.ActiveSelf, "a solved board is shown without the win panel");
    }

    [Fact]
    public void QuitOnTheWinPanelStartsTheNextLevelAsNextWould()
    {
        var store = new MemoryStore();
        using var f = Level6(store, undo: 2, moreTube: 1);
        f.TapTube(0);
        f.TapTube(1);
        f.RunUntil(() => f.Game.Win.ActiveSelf, 6, "the win");
        f.Restart();
        Assert.Equal("LEVEL 7", f.Game.TxtLevel.Value);
        Assert.Equal(5, f.Game.nUndo.Value);
        Assert.Equal(0, f.Game.MoreTube);
        Assert.Equal(Vialora.Levels.LevelIds.Decode(Vialora.Levels.LevelGenerator.Generate(7)).Length, f.Game.ActiveTubes.Count);
    }
}
