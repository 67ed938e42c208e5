using Vialora.Desktop;
using Vialora.Levels;
using Vialora.Tests.Play;

namespace Vialora.Tests.Desktop;

public class HintTests
{
    // Pouring tube 0 into the empty tube leads into a dead end; pouring tube 1 or 2 there does not.
    private static readonly int[][] DeadEndFixture = [[2, 1, 1, 2], [1, 2, 3, 3], [2, 3, 1, 3], []];

    private static HintController Hints(PlayFixture f) => DesktopPlay.Of(f.Engine)!.Hints;

    private static void Pour(PlayFixture f, int from, int to)
    {
        f.TapTube(from);
        f.TapTube(to);
        f.Wait(6);
    }

    [Fact]
    public void TheStuckMessageShowsOnceAPourLeadsIntoADeadEnd()
    {
        using var f = new PlayFixture().Level(1, DeadEndFixture);
        f.Store.SetInt("nUndo", 5);
        f.Start();
        f.Wait(0.2);
        Assert.False(Hints(f).StuckShown);
        Pour(f, 0, 3);
        Assert.True(Hints(f).StuckShown);
        Assert.Equal("stuck", Hints(f).SearchState);
        // Undo leads out of it again, and the message goes.
        Assert.True(f.TapButton("Undo"));
        f.Wait(0.2);
        Assert.False(Hints(f).StuckShown);
    }

    [Fact]
    public void TheHintShowsTheFirstPourOfAShortestSolutionForTwoSeconds()
    {
        using var f = new PlayFixture().Level(1, DeadEndFixture).Start();
        f.Wait(0.2);
        Assert.True(f.TapButton("Hint"));
        var h = Hints(f);
        Assert.True(h.HintShown);
        var board = f.Board().Select(t => (IReadOnlyList<int>)t).ToList();
        Assert.True(BoardRules.CanPour(board, h.ShownSource, h.ShownTarget));
        var before = BoardSolver.SolveShortest(board).Moves.Count;
        var after = BoardSolver.SolveShortest(BoardRules.Pour(board, h.ShownSource, h.ShownTarget)).Moves.Count;
        Assert.Equal(before - 1, after);
        f.Wait(HintController.ShowSeconds + 0.1);
        Assert.False(h.HintShown);
        Assert.Equal(-1, h.ShownSource);
    }

    [Fact]
    public void AHintAskedForDuringAPourShowsWhenTheBoardSettles()
    {
        using var f = new PlayFixture().Level(1, DeadEndFixture).Start();
        f.TapTube(1);
        f.TapTube(3);
        f.Wait(0.3);
        f.Engine.Input.PressKey("H");
        f.Host.RunFrame();
        Assert.False(Hints(f).HintShown);
        f.RunUntil(() => Hints(f).HintShown, 4, "the hint shows");
        // A pour hides it at once.
        f.TapTube(Hints(f).ShownSource);
        f.TapTube(Hints(f).ShownTarget);
        f.Wait(0.2);
        Assert.False(Hints(f).HintShown);
    }

    [Fact]
    public void NoHintOnAWonBoard()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        Pour(f, 0, 1);
        Assert.True(f.Game.Win.ActiveSelf);
        Hints(f).RequestHint();
        f.Host.RunFrame();
        Assert.False(Hints(f).HintShown);
        Assert.False(Hints(f).StuckShown);
    }

    public static TheoryData<int[][], HintKind> Answers => new()
    {
        { [[1, 1, 1, 1], []], HintKind.Won },
        { [[1, 2, 1, 2], [2, 1, 2, 1]], HintKind.Stuck },      // no pour at all
        { [[1, 2, 1, 2], [2, 1, 2, 1], []], HintKind.Pour },
        { [[1, 2, 3]], HintKind.Stuck },                        // colours that can never fill a tube
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void SearchAnswers(int[][] board, HintKind kind) => Assert.Equal(kind, HintSearch.Find(board).Kind);

    [Fact]
    public void ACancelledOrTooLargeSearchAnswersUnknown()
    {
        var hard = LevelIds.Decode(LevelGenerator.Generate(900));
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.Equal(HintKind.Unknown, HintSearch.Find(hard, 1_000_000, cancelled.Token).Kind);
        Assert.Equal(HintKind.Unknown, HintSearch.Find(hard, 1).Kind);
        // Past the widest board the solver packs.
        Assert.Equal(HintKind.Unknown, HintSearch.Find(Enumerable.Repeat(Array.Empty<int>(), BoardSolver.MaxTubes).Append([1]).ToArray()).Kind);
    }
}
