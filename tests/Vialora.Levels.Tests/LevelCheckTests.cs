namespace Vialora.Levels.Tests;

public sealed class LevelCheckTests
{
    [Fact]
    public void A_good_level_passes()
    {
        Assert.Empty(LevelCheck.Problems([0, 0, 1, 1, 0, 0, 1, 1]));
        Assert.Empty(LevelCheck.Problems(LevelGenerator.Generate(40)));
    }

    [Theory]
    [InlineData(new[] { 2, 1, 2, 1, 1, 2, 1, 2 }, "unsolvable")]
    [InlineData(new[] { 0, 1, 1, 1, 0, 0, 0, 0 }, "appears 3 times")]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1 }, "exactly 4")]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0 }, "multiple of 4")]
    [InlineData(new int[0], "no tube")]
    [InlineData(new[] { 13, 13, 13, 13 }, "colour id 13")]
    [InlineData(new[] { 0, 0, -2, -2 }, "negative")]
    [InlineData(new[] { 3, 0, 3, 3, 0, 0, 0, 3 }, "colour 0")]
    public void A_bad_level_fails_with_the_reason(int[] ids, string reason)
    {
        Assert.Contains(LevelCheck.Problems(ids), p => p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Multiples_of_four_pass_only_when_allowed()
    {
        int[] ids = [1, 1, 1, 1, 1, 1, 1, 1];

        Assert.NotEmpty(LevelCheck.Problems(ids));
        Assert.Empty(LevelCheck.Problems(ids, exactlyFour: false));
    }

    [Fact]
    public void Too_many_tubes_fail()
    {
        var ids = new int[(LevelProgression.MaxTubes + 1) * LevelIds.Capacity];
        ids.AsSpan()[^4..].Fill(1);

        Assert.Contains(LevelCheck.Problems(ids), p => p.Contains("15 tubes", StringComparison.Ordinal));
    }

    [Fact]
    public void A_solver_that_gives_up_is_a_failure_not_a_pass()
    {
        var problems = LevelCheck.Problems(LevelGenerator.Generate(300), nodeBudget: 3);

        Assert.Contains(problems, p => p.StartsWith("unknown:", StringComparison.Ordinal));
    }
}
