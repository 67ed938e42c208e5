using Vialora.BallSort;
using Vialora.Platform.Ui;

namespace Vialora.Tests.BallSort;

/// <summary>The ball undo stack and its budget of five a level.</summary>
public class BallUndoTests
{
    private static readonly int[][] Board = [[0, 0, 1, 1], [0, 0, 0, 2], [0, 0, 0, 0], [1, 2, 1, 2]];

    private static Button UndoButton(BallFixture f) => f.Undo.GetComponent<Button>()!;

    /// <summary>Moves one ball back and forth between tubes 0 and 2, <paramref name="n"/> times.</summary>
    private static void Shuffle(BallFixture f, int n)
    {
        for (var i = 0; i < n; i++)
        {
            f.TapTube(i % 2 == 0 ? 0 : 2);
            f.TapTube(i % 2 == 0 ? 2 : 0);
        }
    }

    [Fact]
    public void TakingBackAMoveRestoresExactlyTheSlotsThatChanged()
    {
        using var f = new BallFixture().Level(1, [0, 3, 3, 1], [0, 0, 3, 2], [1, 1, 2, 2]).Start();
        var before = f.Slots();
        f.TapTube(0);
        f.TapTube(1);
        Assert.Equal([[0, 0, 0, 1], [3, 3, 3, 2], [1, 1, 2, 2], [0, 0, 0, 0]], f.Slots());
        Assert.True(f.TapButton("BallUndo"));
        Assert.Equal(before, f.Slots());
        Assert.All(f.Board.Tubes.SelectMany(t => t.Balls), b => Assert.Equal(b.ColorIndex != 0, b.GameObject.ActiveSelf));
        Assert.Equal(Undo.Budget - 1, f.Undo.Num);
        Assert.Empty(f.Undo.ListUndo);
    }

    [Fact]
    public void TheBudgetRunsOutAfterFiveAndThenNothingHappensAtAll()
    {
        using var f = new BallFixture().Level(1, Board).Start();
        Shuffle(f, 7);
        Assert.Equal(7, f.Undo.ListUndo.Count);
        for (var i = 0; i < 5; i++) Assert.True(f.TapButton("BallUndo"));
        Assert.Equal(0, f.Undo.Num);
        Assert.Equal(2, f.Undo.ListUndo.Count);
        Assert.False(UndoButton(f).Interactable);
        Assert.Equal("0", f.Undo.TxtNum!.Value);
        // With nothing left even a lifted tube stays up.
        f.TapTube(3);
        var slots = f.Slots();
        f.Undo.PopUndo();
        Assert.Equal(slots, f.Slots());
        Assert.True(f.Tube(3).IsMoveUp);
        Assert.Equal(2, f.Undo.ListUndo.Count);
    }

    [Fact]
    public void AnUndoWithAnEmptyStackDropsTheLiftedTubeAndKeepsTheBudget()
    {
        using var f = new BallFixture().Level(1, Board).Start();
        f.TapTube(0);
        Assert.True(f.TapButton("BallUndo"));
        Assert.False(f.Tube(0).IsMoveUp);
        Assert.Equal(-1, f.Board.TubeUpIndex);
        Assert.Equal(Undo.Budget, f.Undo.Num);
    }

    [Fact]
    public void UndoAllTakesEveryMoveBackAndRestoresTheBudget()
    {
        using var f = new BallFixture().Level(1, Board).Start();
        var start = f.Slots();
        Shuffle(f, 6);
        for (var i = 0; i < 5; i++) f.TapButton("BallUndo");
        Assert.False(UndoButton(f).Interactable);
        f.TapTube(3);
        Assert.True(f.TapButton("BallUndoAll"));
        Assert.Equal(start, f.Slots());
        Assert.Equal(Undo.Budget, f.Undo.Num);
        Assert.True(UndoButton(f).Interactable);
        Assert.Empty(f.Undo.ListUndo);
        Assert.Equal(-1, f.Board.TubeUpIndex);
        Assert.False(f.Tube(3).IsMoveUp);
    }

    [Fact]
    public void UndoAllOnAnEmptyStackKeepsTheBudgetButEnablesTheButton()
    {
        using var f = new BallFixture().Level(1, Board).Start();
        Shuffle(f, 5);
        for (var i = 0; i < 5; i++) f.TapButton("BallUndo");
        Assert.Empty(f.Undo.ListUndo);
        f.Undo.PopAllUndoList();
        Assert.Equal(0, f.Undo.Num);
        Assert.True(UndoButton(f).Interactable);
    }

    [Theory]
    // The reset asks first: its second tap acts.
    [InlineData("BallReset", 2)]
    [InlineData("BallTestNext", 1)]
    public void ANewBoardForgetsTheMovesOfTheOldOneButKeepsTheBudget(string button, int taps)
    {
        using var f = new BallFixture().Level(1, Board).Level(2, Board).Start();
        f.Store.SetInt(LevelController.LevelKey, 1);
        Shuffle(f, 3);
        f.TapButton("BallUndo");
        for (var i = 0; i < taps; i++) Assert.True(f.TapButton(button));
        var fresh = f.Slots();
        Assert.Empty(f.Undo.ListUndo);
        Assert.Equal(Undo.Budget - 1, f.Undo.Num);
        // An undo now has nothing of the discarded board to move.
        f.TapButton("BallUndo");
        Assert.Equal(fresh, f.Slots());
        Assert.Equal(Undo.Budget - 1, f.Undo.Num);
    }
}
