using Vialora.Desktop;
using Vialora.Levels;
using Vialora.Tests.Play;

namespace Vialora.Tests.Desktop;

public class WideBoardHintTests
{
    /// <summary><paramref name="full"/> full tubes of shuffled layers, then <paramref name="empty"/> empty ones.</summary>
    private static int[][] Shuffled(int full, int empty, int colours, int seed)
    {
        var layers = Enumerable.Range(0, full * 4).Select(i => 1 + (i % colours)).ToArray();
        new Random(seed).Shuffle(layers);
        return [.. Enumerable.Range(0, full).Select(t => layers[(t * 4)..((t * 4) + 4)]), .. Enumerable.Repeat(Array.Empty<int>(), empty)];
    }

    public static TheoryData<int, int, int> WideBoards => new()
    {
        // 40 tubes from a file; the same with the 4 extra tubes the game adds at most; a level with 3 extra tubes.
        { 36, 4, 12 },
        { 36, 8, 12 },
        { 16, 2, 8 },
    };

    [Theory]
    [MemberData(nameof(WideBoards))]
    public void AHintComesOnBoardsWiderThanSixteenTubes(int full, int empty, int colours)
    {
        var board = Shuffled(full, empty, colours, full + empty);

        var answer = HintSearch.Find(board);

        Assert.Equal(HintKind.Pour, answer.Kind);
        Assert.True(BoardRules.CanPour(board, answer.From, answer.To));
    }

    [Theory]
    [InlineData(40, 10)]
    [InlineData(44, 11)]
    public void TheStuckCheckAnswersOnAWideBoardWithNoPourLeft(int tubes, int colours)
    {
        // Every tube full and mixed: no pour anywhere.
        var board = Shuffled(tubes, 0, colours, tubes);
        Assert.False(BoardRules.IsWon(board));

        Assert.Equal(HintKind.Stuck, HintSearch.Find(board).Kind);
    }

    [Fact]
    public void AWideSearchOutOfBudgetSaysUnknownInsteadOfGuessing()
    {
        var board = Shuffled(36, 8, 12, 5);

        var answer = HintSearch.Find(board, budget: 40);

        Assert.Equal(HintKind.Unknown, answer.Kind);
    }

    [Fact]
    public void AFortyTubeLevelGetsItsHintInTheGame()
    {
        var board = Shuffled(36, 4, 12, 40);
        using var f = new PlayFixture().Level(1, board).Start();
        Assert.Equal(40, f.Game.ActiveTubes.Count);
        var hints = DesktopPlay.Of(f.Engine)!.Hints;
        f.RunUntil(() => hints.SearchState != "searching" && hints.Answer != null, 30, "the search answers");

        Assert.True(f.TapButton("Hint"));

        Assert.True(hints.HintShown);
        Assert.True(BoardRules.CanPour(f.Board().Select(t => (IReadOnlyList<int>)t).ToList(), hints.ShownSource, hints.ShownTarget));
    }
}
