namespace Vialora.Levels.Tests;

public sealed class BoardSolverTests
{
    public static TheoryData<int[][], int> KnownShortest => new()
    {
        { Boards.Of([1, 1, 1, 1], []), 0 },
        { Boards.Of(), 0 },
        { Boards.Of([1, 1], [1, 1]), 1 },
        { Boards.Of([2, 2, 1, 1], [1, 1, 2, 2], []), 3 },
        { Boards.Of([1, 2], [2, 1], [1, 2], [2, 1]), 6 },
        { Boards.Of([1, 2, 1, 2], [2, 1, 2, 1], [], []), 7 },

        // Colour 0 under a layer is a colour like any other.
        { Boards.Of([0, 0, 5, 5], [5, 5, 0, 0], []), 3 },
    };

    [Theory]
    [MemberData(nameof(KnownShortest))]
    public void Finds_the_known_shortest_solution(int[][] board, int length)
    {
        var result = BoardSolver.SolveShortest(board);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(length, result.Moves.Count);
        Assert.True(BoardRules.IsWon(BoardRules.Play(board, result.Moves)));
        Assert.Equal(length, Boards.BruteForceShortest(board));
    }

    [Theory]
    [MemberData(nameof(KnownShortest))]
    public void Full_tubes_added_in_front_up_to_the_widest_board_change_no_shortest_solution(int[][] board, int length)
    {
        // Full tubes of colours of their own take no part: the shortest stays, and the moves shift past them.
        int[][] wide = [.. Enumerable.Range(0, BoardSolver.MaxTubes - board.Length).Select(i => Enumerable.Repeat(100 + (i % 3), 4).ToArray()), .. board];

        var result = BoardSolver.SolveShortest(wide);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(length, result.Moves.Count);
        Assert.True(BoardRules.IsWon(BoardRules.Play(wide, result.Moves)));
    }

    [Theory]
    [InlineData(17)]
    [InlineData(30)]
    [InlineData(BoardSolver.MaxTubes)]
    public void Solves_boards_wider_than_sixteen_tubes(int tubes)
    {
        var board = Boards.Random(new Random(tubes), 15, tubes);

        var result = BoardSolver.Solve(board);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.True(BoardRules.IsWon(BoardRules.Play(board, result.Moves)));
    }

    public static TheoryData<int[][]> Unsolvable => new()
    {
        // No move at all.
        Boards.Of([1, 2, 1, 2], [2, 1, 2, 1]),

        // Counts that can never fill whole tubes.
        Boards.Of([1, 1, 1], []),
        Boards.Of([1, 1, 2, 2], [2, 2, 1], []),

        // Moves exist, 49 positions are reachable, and none of them leads to a win: one empty tube is not enough here.
        Boards.Of([3, 2, 1, 2], [3, 1, 2, 1], [3, 3, 1, 2], []),
    };

    [Theory]
    [MemberData(nameof(Unsolvable))]
    public void Proves_boards_unsolvable(int[][] board)
    {
        Assert.Null(Boards.BruteForceShortest(board));
        Assert.Equal(BoardAnalysis.Explore(board).Positions, BoardAnalysis.Explore(board).DeadPositions);
        Assert.Equal(SolveStatus.Unsolvable, BoardSolver.Solve(board).Status);
        Assert.Equal(SolveStatus.Unsolvable, BoardSolver.SolveShortest(board).Status);
        Assert.Empty(BoardSolver.SolveShortest(board).Moves);
    }

    [Fact]
    public void Already_won_board_needs_no_pour()
    {
        var board = Boards.Of([3, 3, 3, 3], [], [1, 1, 1, 1]);

        Assert.Empty(BoardSolver.SolveShortest(board).Moves);
        Assert.Equal(SolveStatus.Solved, BoardSolver.Solve(board).Status);
        Assert.Equal(0, BoardSolver.LowerBound(board));
    }

    [Fact]
    public void Agrees_with_brute_force_on_random_small_boards()
    {
        var random = new Random(20240611);
        var solvable = 0;
        for (var i = 0; i < 400; i++)
        {
            var colours = 1 + random.Next(3);
            var board = Boards.Random(random, colours, colours + random.Next(3), missing: random.Next(12) == 0 ? 1 : 0);
            var expected = Boards.BruteForceShortest(board);

            var shortest = BoardSolver.SolveShortest(board);
            var any = BoardSolver.Solve(board);

            Assert.Equal(expected is null ? SolveStatus.Unsolvable : SolveStatus.Solved, shortest.Status);
            Assert.Equal(shortest.Status, any.Status);
            if (expected is { } length)
            {
                solvable++;
                Assert.Equal(length, shortest.Moves.Count);
                Assert.True(BoardRules.IsWon(BoardRules.Play(board, shortest.Moves)));
                Assert.True(BoardRules.IsWon(BoardRules.Play(board, any.Moves)));
                Assert.True(any.Moves.Count >= length);
                Assert.InRange(BoardSolver.LowerBound(board)!.Value, 0, length);
            }
        }

        // Both kinds were exercised.
        Assert.InRange(solvable, 50, 350);
    }

    [Fact]
    public void Moves_are_in_screen_order_even_though_the_search_sorts_tubes()
    {
        // The empty tube is first on screen and the solution must pour into index 0.
        var board = Boards.Of([], [1, 2, 2, 2], [2, 1, 1, 1]);

        var result = BoardSolver.SolveShortest(board);

        Assert.True(BoardRules.IsWon(BoardRules.Play(board, result.Moves)));
        Assert.Contains(result.Moves, m => m.To == 0);
    }

    [Fact]
    public void Gives_up_rather_than_guessing_when_the_budget_is_too_small()
    {
        var board = LevelIds.Decode(LevelGenerator.Generate(30));

        var result = BoardSolver.Solve(board, nodeBudget: 2);

        Assert.Equal(SolveStatus.GaveUp, result.Status);
        Assert.Empty(result.Moves);
        Assert.Equal(SolveStatus.GaveUp, BoardSolver.SolveShortest(board, nodeBudget: 2).Status);
    }

    [Fact]
    public void Refuses_boards_past_its_limits()
    {
        Assert.Throws<ArgumentException>(() => BoardSolver.Solve([.. Enumerable.Repeat(Array.Empty<int>(), BoardSolver.MaxTubes + 1)]));
        Assert.Throws<ArgumentException>(() => BoardSolver.Solve([[1, 1, 1, 1, 1]]));
        Assert.Throws<ArgumentException>(() => BoardSolver.Solve([.. Enumerable.Range(1, 16).Select(c => new[] { c })]));
    }

    [Fact]
    public void Counts_dead_ends_as_brute_force_does()
    {
        var random = new Random(99);
        for (var i = 0; i < 60; i++)
        {
            var colours = 2 + random.Next(2);
            var board = Boards.Random(random, colours, colours + 1 + random.Next(2));
            var (positions, dead) = Boards.BruteForceDeadEnds(board);

            var stats = BoardAnalysis.Explore(board);

            Assert.True(stats.Complete);
            Assert.Equal(positions, stats.Positions);
            Assert.Equal(dead, stats.DeadPositions);
        }
    }

    [Fact]
    public void An_incomplete_count_says_so()
    {
        var board = LevelIds.Decode(LevelGenerator.Generate(30));

        var stats = BoardAnalysis.Explore(board, positionBudget: 10);

        Assert.False(stats.Complete);
    }
}
