using Vialora.BallSort;
using Vialora.Levels;
using Vialora.Platform.Logging;
using Vialora.Platform.Ui;

namespace Vialora.Tests.BallSort;

/// <summary>The screen's level counter, the board built from level files, its layout and the extra tube.</summary>
public class BallLevelTests
{
    private static readonly int[][] Two = [[0, 0, 1, 1], [0, 0, 1, 1]];
    private static readonly int[][] Three = [[0, 1, 2, 1], [0, 2, 1, 2], [0, 0, 0, 0]];

    [Fact]
    public void AFreshInstallStartsAtLevelOneAndTheSpareIsHidden()
    {
        using var f = new BallFixture().Level(0, Three).Level(1, Two).Start();
        Assert.Equal(1, f.Levels.Level);
        Assert.Equal("LEVEL 1", f.Levels.TxtLevel.Value);
        Assert.Equal([[0, 0, 1, 1], [0, 0, 1, 1], [0, 0, 0, 0]], f.Slots());
        Assert.Equal(2, f.Board.TubeQuantity);
        Assert.False(f.Board.Tubes[^1].GameObject.ActiveSelf);
        Assert.Equal(Enumerable.Range(1, 3), f.Board.Tubes.Select(t => t.TubeIndex));
    }

    [Fact]
    public void NextLevelStoresTheNumberAndStartsFresh()
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1], [0, 0, 0, 0]).Level(2, Three).Start();
        f.TapTube(1);
        f.TapTube(0);
        f.Host.RunFrames(2);
        Assert.True(f.Levels.PopupAwesome.ActiveSelf);
        Assert.True(f.Levels.Panel.ActiveSelf);
        Assert.Single(f.Undo.ListUndo);
        Assert.True(f.TapButton("BallNext"));
        Assert.Equal(2, f.Store.GetInt(LevelController.LevelKey));
        Assert.Equal("LEVEL 2", f.Levels.TxtLevel.Value);
        Assert.False(f.Levels.PopupAwesome.ActiveSelf);
        Assert.False(f.Levels.Panel.ActiveSelf);
        Assert.Equal([[0, 1, 2, 1], [0, 2, 1, 2], [0, 0, 0, 0], [0, 0, 0, 0]], f.Slots());
        Assert.Empty(f.Undo.ListUndo);
        Assert.Equal(Undo.Budget, f.Undo.Num);
        // The level number outlives the run; the board does not need to.
        f.Restart();
        Assert.Equal("LEVEL 2", f.Levels.TxtLevel.Value);
    }

    [Fact]
    public void ResetGoesBackToLevelOne()
    {
        using var f = new BallFixture().Level(1, Two).Level(7, Three).Start(open: false);
        f.Store.SetInt(LevelController.LevelKey, 7);
        f.Open();
        Assert.Equal("LEVEL 7", f.Levels.TxtLevel.Value);
        Assert.True(f.TapButton("BallReset"));
        Assert.True(f.TapButton("BallReset"));
        Assert.Equal(1, f.Store.GetInt(LevelController.LevelKey));
        Assert.Equal("LEVEL 1", f.Levels.TxtLevel.Value);
        Assert.Equal(2, f.Board.TubeQuantity);
    }

    [Fact]
    public void ResetAsksFirstAndTheQuestionLastsThreeSeconds()
    {
        using var f = new BallFixture().Level(1, Two).Level(7, Three).Start(open: false);
        f.Store.SetInt(LevelController.LevelKey, 7);
        f.Open();
        var confirm = f.Engine.ActiveButtons().Single(b => b.GameObject.Name == "BallReset").GameObject.GetComponent<ResetConfirm>()!;
        var board = f.Slots();
        Assert.True(f.TapButton("BallReset"));
        Assert.True(confirm.Asking);
        Assert.True(confirm.Prompt.ActiveInHierarchy);
        Assert.Equal(7, f.Store.GetInt(LevelController.LevelKey));
        Assert.Equal(board, f.Slots());
        // Past the three seconds a tap asks again.
        f.Wait(ResetConfirm.AskSeconds + 0.1);
        Assert.False(confirm.Prompt.ActiveSelf);
        Assert.True(f.TapButton("BallReset"));
        Assert.Equal(7, f.Store.GetInt(LevelController.LevelKey));
        // Leaving the screen forgets the question.
        Assert.True(f.TapButton("BallBack"));
        f.Open();
        Assert.False(confirm.Asking);
        Assert.True(f.TapButton("BallReset"));
        Assert.Equal(7, f.Store.GetInt(LevelController.LevelKey));
        f.Wait(ResetConfirm.AskSeconds - 0.2);
        Assert.True(f.TapButton("BallReset"));
        Assert.Equal(1, f.Store.GetInt(LevelController.LevelKey));
        Assert.False(confirm.Asking);
        Assert.False(confirm.Prompt.ActiveSelf);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "{\"ids\":[1,2," },
        { "no ids", "{\"other\":[1]}" },
        { "ids not integers", "{\"ids\":[1,\"a\",0,0]}" },
        { "no whole tube", "{\"ids\":[1,1]}" },
        { "a colour beyond the palette", "{\"ids\":[0,0,99,99]}" },
        { "a negative colour", "{\"ids\":[0,0,-1,1]}" },
        { "more tubes than a board holds", "{\"ids\":[" + string.Join(",", Enumerable.Repeat("0", 4 * 41)) + "]}" },
        { "a file far too large", "{\"ids\":[" + string.Join(",", Enumerable.Repeat("0", 600_000)) + "]}" },
        { "an array at the top", "[0,0,1,1]" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileLogsAnErrorAndThePreviousBoardStays(string name, string text)
    {
        using var f = new BallFixture().Level(1, Two).File(2, text).Start();
        var before = f.Board;
        Assert.True(f.TapButton("BallTestNext"), name);
        Assert.Same(before, f.Board);
        Assert.Equal([[0, 0, 1, 1], [0, 0, 1, 1], [0, 0, 0, 0]], f.Slots());
        Assert.Contains(f.Messages(LogType.Error), m => m.Contains("lv_2"));
        Assert.Equal("LEVEL 2", f.Levels.TxtLevel.Value);
        Assert.Empty(f.Messages(LogType.Exception));
        // The kept board still plays.
        f.TapTube(0);
        f.TapTube(1);
        Assert.Equal([0, 0, 0, 0], f.Slots()[0]);
    }

    [Fact]
    public void ALevelWithoutAFileIsGeneratedWithAnErrorForAGapAmongTheFiles()
    {
        using var f = new BallFixture().Level(1, Two).Level(3, Three).Start();
        f.TapButton("BallTestNext");
        Assert.Contains(f.Messages(LogType.Error), m => m.Contains("lv_2") && m.Contains("missing"));
        Assert.Equal(Generated(2), Balls(f));
        f.TapButton("BallTestNext");
        Assert.Equal(3, f.Board.TubeQuantity);
        var errors = f.Messages(LogType.Error).Count();
        f.TapButton("BallTestNext");
        // Past the last file no Error: the levels go on.
        Assert.Equal(errors, f.Messages(LogType.Error).Count());
        Assert.Equal(Generated(4), Balls(f));
    }

    private static int[] Generated(int level)
    {
        var ids = LevelGenerator.Generate(level);
        BallLevelFile.Settle(ids);
        return ids;
    }

    private static int[] Balls(BallFixture f) => [.. f.Slots().Take(f.Board.TubeQuantity).SelectMany(t => t)];

    [Fact]
    public void AFirstLevelThatCannotBeReadLeavesAnEmptyBoardThatNeverWins()
    {
        using var f = new BallFixture().File(1, "nonsense").Level(2, Two).Start();
        Assert.Equal(0, f.Board.TubeQuantity);
        Assert.Contains(f.Messages(LogType.Error), m => m.Contains("lv_1"));
        f.TapButton("BallAddTube");
        f.Wait(1);
        Assert.False(f.Levels.PopupAwesome.ActiveSelf);
        f.TapButton("BallTestNext");
        Assert.Equal(2, f.Board.TubeQuantity);
    }

    [Fact]
    public void BallsOverAGapAreLetDownWithAWarning()
    {
        using var f = new BallFixture().Level(1, [5, 0, 3, 3], [0, 0, 0, 0]).Start();
        Assert.Equal([0, 5, 3, 3], f.Slots()[0]);
        Assert.Contains(f.Messages(LogType.Warning), m => m.Contains("gaps"));
    }

    [Fact]
    public void TheExtraTubeShowsOnceAndStaysForTheBoard()
    {
        using var f = new BallFixture().Level(1, Three).Start();
        f.TapButton("BallAddTube");
        f.TapButton("BallAddTube");
        Assert.Equal(4, f.Board.Tubes.Count);
        Assert.True(f.Board.Tubes[^1].GameObject.ActiveSelf);
        Assert.True(f.Engine.ActiveButtons().Single(b => b.GameObject.Name == "BallAddTube").Interactable);
        // The row makes room at once; what is drawn glides there and the spare grows in.
        Assert.NotEqual(0f, f.Tube(0).Body!.LocalPosition.X);
        Assert.True(f.Board.Tubes[^1].Body!.LocalScale.X < 1f);
        f.Wait(0.5);
        Assert.All(f.Board.Tubes, t => Assert.Equal(System.Numerics.Vector3.Zero, t.Body!.LocalPosition));
        // It takes balls like any tube.
        f.TapTube(0);
        f.TapTube(3);
        Assert.Equal([0, 0, 0, 1], f.Slots()[3]);
        f.TapButton("BallReset");
        f.TapButton("BallReset");
        Assert.False(f.Board.Tubes[^1].GameObject.ActiveSelf);
    }

    public static TheoryData<int, int, float, float> Layouts => new()
    {
        // tubes, tubes in row 1 (the rest and the spare in row 2), board scale, row spacing
        { 2, 3, 0.9f, -100 },
        { 3, 4, 0.9f, -100 },
        { 4, 2, 0.8f, BallSortScene.DefaultSpacing },
        { 5, 3, 0.8f, BallSortScene.DefaultSpacing },
        { 8, 4, 0.8f, BallSortScene.DefaultSpacing },
        { 9, 5, 0.8f, -70 },
        { 10, 5, 0.8f, -70 },
        { 11, 6, 0.6f, -70 },
        { 14, 7, 0.6f, -70 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheBoardTakesOneOrTwoRowsAndTheScaleOfItsSize(int tubes, int inRow1, float scale, float spacing)
    {
        var level = Enumerable.Range(0, tubes).Select(i => new[] { 0, 0, 0, i % 12 + 1 }).ToArray();
        using var f = new BallFixture().Level(1, level).Start();
        f.TapButton("BallAddTube");
        f.Host.RunFrame();
        var row1 = f.Board.Row1.GameObject;
        Assert.Equal(inRow1, f.Board.Tubes.Count(t => t.GameObject.Parent == row1));
        Assert.Equal(tubes <= 3, !f.Board.Row2.GameObject.ActiveSelf);
        Assert.Equal(scale, f.Board.Transform.LocalScale.X, 3);
        Assert.Equal(spacing, f.Board.Row1.Spacing);
        // Every tube, the spare too, stands on the canvas with room to the edges.
        foreach (var t in f.Board.Tubes)
        {
            var x = t.Transform.Position.X;
            Assert.InRange(x, 40, 1040);
        }
    }

    [Fact]
    public void BoardsPastTheTableShrinkToStayOnTheCanvas()
    {
        var level = Enumerable.Range(0, 30).Select(i => new[] { 0, 0, 0, i % 12 + 1 }).ToArray();
        using var f = new BallFixture().Level(1, level).Start();
        f.TapButton("BallAddTube");
        f.Host.RunFrame();
        Assert.True(f.Board.Transform.LocalScale.X < 0.6f);
        Assert.All(f.Board.Tubes, t => Assert.InRange(t.Transform.Position.X, 20, 1060));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 1)]
    public void QuittingAtAnyStepComesBackToTheStoredLevelWithAFreshBoard(int steps, int level)
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1]).Level(2, Three).Start();
        Action[] play =
        [
            () => f.TapTube(1),
            () => f.TapTube(0),
            () => f.Host.RunFrame(),
            () => f.TapButton("BallNext"),
            () => f.TapTube(0),
            () => { f.TapButton("BallReset"); f.TapButton("BallReset"); },
        ];
        foreach (var act in play.Take(steps)) act();
        f.Restart();
        Assert.Equal(level, f.Levels.Level);
        Assert.Equal(level == 1 ? 2 : 3, f.Board.TubeQuantity);
        Assert.Equal(-1, f.Board.TubeUpIndex);
        Assert.Empty(f.Undo.ListUndo);
        Assert.Equal(Undo.Budget, f.Undo.Num);
        Assert.False(f.Levels.PopupAwesome.ActiveSelf);
        Assert.Empty(f.Messages(LogType.Exception));
        Assert.Empty(f.Messages(LogType.Error));
    }
}
