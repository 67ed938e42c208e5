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
        Assert.Equal(5, f.Game.UndoCount.Value);
        Assert.Equal(0, f.Game.MoreTube);
        Assert.Equal(Vialora.Levels.LevelIds.Decode(Vialora.Levels.LevelGenerator.Generate(7)).Length, f.Game.ActiveTubes.Count);
    }

    private static readonly int[][] Level10 = [[1, 3, 3, 2], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], []];

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    [InlineData(true, 5)]
    public void QuitWhileTheExtraTubeIsBeingPlacedKeepsIt(bool pouredFirst, int frames)
    {
        var store = new MemoryStore();
        using var f = new PlayFixture(store).Level(10, Level10);
        store.SetInt("CurrentLevel", 9);
        f.Start();
        if (pouredFirst)
        {
            f.TapTube(0);
            f.TapTube(5);
            f.RunUntil(() => f.Game.PreviousState.Levels.Count == 1 && !f.Tube(0).Busy, 5, "the pour lands");
        }
        var board = f.Board();
        Assert.True(f.TapButton("MoreTube"));
        f.RunUntil(() => f.Game.IsPlacing, 1, "the extra tube is granted");
        f.Host.RunFrames(frames);
        f.Restart();
        Assert.Equal(1, f.Game.MoreTube);
        Assert.Equal([.. board, []], f.Board());
        Assert.All(f.Game.PreviousState.Levels, s => Assert.Equal(7, s.Tubes.Length));
    }
}
