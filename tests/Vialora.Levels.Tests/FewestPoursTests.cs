using System.Globalization;

namespace Vialora.Levels.Tests;

public sealed class FewestPoursTests
{
    public static TheoryData<int[][], int> BoardsAndTheirShortest => new()
    {
        { Boards.Of([1, 1, 1, 1], []), 0 },
        { Boards.Of([1, 1], [1, 1]), 1 },
        { Boards.Of([2, 2, 1, 1], [1, 1, 2, 2], []), 3 },
        { Boards.Of([1, 2], [2, 1], [1, 2], [2, 1]), 6 },
        { Boards.Of([1, 2, 1, 2], [2, 1, 2, 1], [], []), 7 },
    };

    [Theory]
    [MemberData(nameof(BoardsAndTheirShortest))]
    public void A_generous_budget_proves_the_shortest(int[][] board, int shortest)
    {
        Assert.Equal(new FewestPours(shortest, true), FewestPours.Find(board, BoardSolver.DefaultNodeBudget));
        Assert.Equal(shortest, Boards.BruteForceShortest(board));
    }

    [Fact]
    public void A_budget_too_small_for_the_exact_search_keeps_a_real_solution_and_says_it_is_not_proved()
    {
        var tubes = LevelIds.Decode(LevelIds.ReadJson(File.ReadAllText(Path.Combine(ShippedLevelsTests.Folder, "lv_450.json"))));
        var exact = FewestPours.Find(tubes, BoardSolver.DefaultNodeBudget)!.Value;

        var cut = FewestPours.Find(tubes, 50);

        Assert.NotNull(cut);
        Assert.False(cut.Value.Proved);
        Assert.True(cut.Value.Pours > exact.Pours, "the greedy answer is longer than the shortest here");
        Assert.True(exact.Proved);
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new int[0])]
    [InlineData(new[] { 1, 2, 1, 2 }, new[] { 2, 1, 2, 1 })]
    public void An_unsolvable_board_has_no_par(int[] a, int[] b) => Assert.Null(FewestPours.Find(Boards.Of(a, b), BoardSolver.DefaultNodeBudget));

    [Fact]
    public void Boards_past_sixteen_tubes_have_no_par_search_even_though_the_solver_takes_them()
    {
        var board = Boards.Random(new Random(3), 12, FewestPours.MaxTubes + 1);

        Assert.Equal(SolveStatus.Solved, BoardSolver.Solve(board).Status);
        Assert.Throws<ArgumentException>(() => FewestPours.Find(board, BoardSolver.DefaultNodeBudget));
    }

    /// <summary>The table the game reads must match the files it ships: a level edited without rerunning the tool fails here.</summary>
    [Fact]
    public void The_shipped_par_table_matches_every_level_file()
    {
        var table = File.ReadLines(Path.Combine(ShippedLevelsTests.Folder, "par.tsv"))
            .Where(l => !l.StartsWith('#'))
            .Select(l => l.Split('\t').Select(f => int.Parse(f, CultureInfo.InvariantCulture)).ToArray())
            .ToDictionary(f => f[0], f => new FewestPours(f[1], f[2] == 1));

        Assert.Equal(Enumerable.Range(0, ShippedLevelsTests.LastShipped + 1), table.Keys.Order());
        var wrong = new List<string>();
        Parallel.For(0, ShippedLevelsTests.LastShipped + 1, n =>
        {
            var tubes = LevelIds.Decode(LevelIds.ReadJson(File.ReadAllText(Path.Combine(ShippedLevelsTests.Folder, $"lv_{n}.json"))));
            var found = FewestPours.Find(tubes, BoardSolver.DefaultNodeBudget);
            if (found != table[n])
            {
                lock (wrong) wrong.Add($"lv_{n}: table {table[n]}, search {found}");
            }
        });
        Assert.Empty(wrong);
    }
}
