using Vialora.Platform.Logging;
using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Tube;

namespace Vialora.Tests.Play;

public class UndoTests
{
    private static readonly int[][] Start = [[1, 2], [2, 1], [], [1, 2]];

    private static PlayFixture WithSupply(int supply, MemoryStore? store = null)
    {
        var f = new PlayFixture(store).Level(1, Start);
        f.Store.SetInt("nUndo", supply);
        return f.Start();
    }

    private static void Pour(PlayFixture f, int from, int to)
    {
        f.TapTube(from);
        f.TapTube(to);
        f.Wait(4);
    }

    [Fact]
    public void FreshStartHasNoUndoSupply()
    {
        using var f = new PlayFixture().Level(1, Start).Start();
        Assert.Equal(0, f.Game.UndoCount.Value);
        Assert.Equal("0", f.Game.TxtUndo.Value);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(42)]
    [InlineData(100)]
    [InlineData(12345)]
    [InlineData(GameController.MaxUndo)]
    public void TheUndoCountStaysInsideItsBadge(int supply)
    {
        using var f = WithSupply(supply);
        var text = f.Game.TxtUndo;
        Assert.Equal(supply.ToString(), text.Value);
        // A bold digit is at most 0.7 em wide; the badge is the label's box.
        var width = text.FontSize * 0.7f * text.Value.Length;
        Assert.True(width <= text.GameObject.RectTransform.SizeDelta.X, $"{text.Value} at {text.FontSize} px is about {width} px wide");
        Assert.True(text.FontSize >= 12, "still readable");
    }

    [Fact]
    public void TwoPoursTwoUndosRestoreTheStartAndSpendTwo()
    {
        using var f = WithSupply(5);
        var before = f.Board();
        Pour(f, 0, 2);
        Pour(f, 3, 2);
        Assert.Equal(2, f.Game.PreviousState.Levels.Count);
        f.TapButton("Undo");
        f.TapButton("Undo");
        f.Wait(0.2);
        Assert.Equal(before, f.Board());
        Assert.Equal(3, f.Game.UndoCount.Value);
        Assert.Equal("3", f.Game.TxtUndo.Value);
        Assert.Equal(3, f.Store.GetInt("nUndo"));

        f.TapButton("Undo");
        f.Wait(0.2);
        Assert.Equal(before, f.Board());
        Assert.Equal(3, f.Game.UndoCount.Value);
    }

    [Fact]
    public void UndoIsRefusedWhileAPourRunsAndTheButtonShowsIt()
    {
        using var f = WithSupply(5);
        Assert.False(f.Game.UndoButton.Interactable); // nothing to take back yet
        Pour(f, 0, 2);
        Assert.True(f.Game.UndoButton.Interactable);
        f.TapTube(3);
        f.TapTube(2);
        f.Wait(0.5);
        Assert.True(f.Tube(3).Busy);
        Assert.False(f.Game.UndoButton.Interactable);
        var during = f.Board();
        f.TapButton("Undo");
        f.Game.Undo();
        Assert.Contains("undo refused: a pour is still under way", f.Messages(LogType.Log));
        Assert.Equal(5, f.Game.UndoCount.Value);
        Assert.Equal(during, f.Board());
        // Landed, the tube settles a moment before undo is offered again.
        f.RunUntil(() => !f.Tube(3).Busy, 5, "the pour lands");
        f.Wait(TubePour.SettleTime - 0.05);
        Assert.False(f.Game.UndoButton.Interactable);
        f.RunUntil(() => f.Game.UndoButton.Interactable, 0.2, "undo is offered again");
        Assert.Equal([[1], [2, 1], [2, 2], [1]], f.Board());
        Assert.True(f.TapButton("Undo"));
        Assert.Equal([[1], [2, 1], [2], [1, 2]], f.Board());
    }

    [Fact]
    public void AnUndoIsSavedAndSurvivesARestart()
    {
        var store = new MemoryStore();
        using var f = WithSupply(5, store);
        Pour(f, 0, 2);
        Pour(f, 3, 2);
        f.TapButton("Undo");
        var board = f.Board();
        f.Restart();
        Assert.Equal(board, f.Board());
        Assert.Single(f.Game.PreviousState.Levels);
        Assert.Equal(4, f.Game.UndoCount.Value);
    }

    [Fact]
    public void UndoLowersTheSelection()
    {
        using var f = WithSupply(5);
        Pour(f, 0, 2);
        f.TapTube(1);
        f.Wait(0.3);
        f.TapButton("Undo");
        Assert.Null(f.Game.From);
        f.Wait(0.3);
        Assert.Equal(f.Tube(1).RightLocalPosition, f.Tube(1).Transform.LocalPosition);
    }

    [Fact]
    public void RetryKeepsExtraTubesAndRefillsTheSupply()
    {
        using var f = new PlayFixture().Level(1, Start);
        f.Store.SetInt("MoreTube", 1);
        f.Start();
        Pour(f, 0, 2);
        f.TapButton("Retry");
        f.Wait(0.3);
        Assert.Equal(5, f.Game.ActiveTubes.Count);
        Assert.Equal(5, f.Game.UndoCount.Value);
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Equal([[1, 2], [2, 1], [], [1, 2], []], f.Board());
    }

    [Fact]
    public void RestartShowsTheSameBoardHistorySupplyAndTitle()
    {
        var store = new MemoryStore();
        using var f = WithSupply(4, store);
        Pour(f, 0, 2);
        Pour(f, 3, 2);
        var board = f.Board();
        f.Restart();
        Assert.Equal(board, f.Board());
        Assert.Equal(2, f.Game.PreviousState.Levels.Count);
        Assert.Equal(4, f.Game.UndoCount.Value);
        Assert.Equal("LEVEL 1", f.Game.TxtLevel.Value);
        f.TapButton("Undo");
        f.TapButton("Undo");
        f.Wait(0.2);
        Assert.Equal(Start.Select(t => t.ToList()).ToList(), f.Board());
    }

    [Fact]
    public void SavedPositionAndHistoryAreWrittenTogetherAfterEachPour()
    {
        using var f = WithSupply(5);
        Pour(f, 0, 2);
        var level = LevelJson.ReadLevel(f.Store.GetString("SavedLevel"), out _)!;
        var history = LevelJson.ReadHistory(f.Store.GetString("SavedUndo"), out _)!;
        Assert.Equal(f.Board(), level.Tubes.Select(t => t.Layers.ToList()).ToList());
        Assert.Equal(Start.Select(t => t.ToList()).ToList(), history.Levels[0].Tubes.Select(t => t.Layers.ToList()).ToList());
    }

    public static TheoryData<string, string?> BadSaves => new()
    {
        { "not json", null },
        { "{\"Tubes\":null}", null },
        { "{\"Tubes\":[{\"Tubes\":[1,2,3,4,5]}]}", null },
        { "{\"Tubes\":[{\"Tubes\":[-1]}]}", null },
        { "{\"Tubes\":[{\"Tubes\":[999]}]}", null },
        { "{\"Tubes\":[]}", null },
        { "{\"Tubes\":[{\"Tubes\":[1,1]},{\"Tubes\":[1,1]}]}", "{\"Levels\":[{\"Tubes\":[{\"Tubes\":[1]}]}]}" },
        { "{\"Tubes\":[{\"Tubes\":[1,1]},{\"Tubes\":[1,1]}]}", "garbage" },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void UnreadableSaveIsTreatedAsAbsent(string saved, string? history)
    {
        using var f = new PlayFixture().Level(1, Start);
        f.Store.SetString("SavedLevel", saved);
        if (history != null) f.Store.SetString("SavedUndo", history);
        f.Start();
        Assert.NotEmpty(f.Messages(LogType.Warning));
        Assert.Empty(f.Messages(LogType.Exception));
        if (history == null) Assert.Equal(Start.Select(t => t.ToList()).ToList(), f.Board());
        else
        {
            Assert.Equal([[1, 1], [1, 1]], f.Board());
            Assert.Empty(f.Game.PreviousState.Levels);
        }
    }
}
