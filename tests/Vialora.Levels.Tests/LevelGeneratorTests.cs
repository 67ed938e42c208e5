namespace Vialora.Levels.Tests;

public sealed class LevelGeneratorTests
{
    // The first levels, the lesson, both kinds of challenge, the cap and a spread of run-time levels past the files.
    public static TheoryData<int> Sample => [.. Enumerable.Range(0, 31), 50, 99, 100, 271, 300, 499, 500, 501, 502, 555, 777, 1000, 1313, 1999, 2000, 12345];

    [Theory]
    [MemberData(nameof(Sample))]
    public void Generated_levels_pass_every_shipped_check(int level)
    {
        var ids = LevelGenerator.Generate(level);

        Assert.Empty(LevelCheck.Problems(ids));
        var tubes = LevelIds.Decode(ids);
        Assert.InRange(tubes.Length, 2, LevelProgression.MaxTubes);
        Assert.All(tubes.SelectMany(t => t).GroupBy(c => c), g => Assert.Equal(LevelIds.Capacity, g.Count()));
        Assert.All(ids, id => Assert.InRange(id, 0, LevelProgression.MaxColours));
        Assert.Equal(SolveStatus.Solved, BoardSolver.SolveShortest(tubes).Status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(250)]
    [InlineData(1500)]
    public void Same_number_same_level(int level)
    {
        Assert.Equal(LevelGenerator.Generate(level), LevelGenerator.Generate(level));
    }

    [Fact]
    public void Same_level_on_any_thread_and_in_any_order()
    {
        var levels = Enumerable.Range(480, 40).ToArray();
        var inOrder = levels.Select(LevelGenerator.Generate).ToArray();

        var parallel = new int[levels.Length][];
        Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            parallel[levels.Length - 1 - i] = LevelGenerator.Generate(levels[levels.Length - 1 - i]));

        Assert.Equal(inOrder, parallel);
    }

    [Fact]
    public void Levels_differ_from_each_other()
    {
        var levels = Enumerable.Range(2, 100).Select(n => string.Join(",", LevelGenerator.Generate(n))).ToArray();

        Assert.Equal(levels.Length, levels.Distinct().Count());
    }

    [Fact]
    public void Negative_numbers_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Generate(-1));
    }

    [Theory]
    [InlineData(3, 2, 10)]
    [InlineData(8, 1, 40)]
    [InlineData(12, 2, 60)]
    public void The_last_resort_scramble_is_solvable_by_construction(int colours, int empty, int steps)
    {
        var random = new SplitMix64((ulong)(colours * 1000 + steps));
        for (var i = 0; i < 20; i++)
        {
            var tubes = LevelGenerator.Scramble(colours, empty, steps, ref random);

            Assert.Equal(colours + empty, tubes.Length);
            Assert.Empty(LevelIds.FindProblems(LevelIds.Encode(tubes), exactlyFour: true));
            var result = BoardSolver.Solve(tubes);
            Assert.Equal(SolveStatus.Solved, result.Status);
            Assert.True(BoardRules.IsWon(BoardRules.Play(tubes, result.Moves)));
        }
    }
}
