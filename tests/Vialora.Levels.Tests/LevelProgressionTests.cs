namespace Vialora.Levels.Tests;

public sealed class LevelProgressionTests
{
    [Fact]
    public void Level_1_is_won_by_one_pour_from_the_first_tube_into_the_second()
    {
        var tubes = LevelIds.Decode(LevelGenerator.Generate(1));

        Assert.Equal([0, 0, 1, 1, 0, 0, 1, 1], LevelGenerator.Generate(1));
        Assert.True(BoardRules.IsWon(BoardRules.Pour(tubes, 0, 1)));
        Assert.Single(BoardSolver.SolveShortest(tubes).Moves);
    }

    [Fact]
    public void Level_2_and_the_ball_sort_level_0_are_small_and_easy()
    {
        var two = LevelIds.Decode(LevelGenerator.Generate(2));
        Assert.InRange(Boards.ColourCount(two), 2, 2);
        Assert.InRange(BoardSolver.SolveShortest(two).Moves.Count, 2, 6);
        Assert.Equal(0, BoardAnalysis.Explore(two).DeadPositions);

        var zero = LevelIds.Decode(LevelGenerator.Generate(0));
        Assert.InRange(Boards.ColourCount(zero), 2, 3);
        Assert.InRange(BoardSolver.SolveShortest(zero).Moves.Count, 2, 8);
        Assert.Equal(0, BoardAnalysis.Explore(zero).DeadPositions);
    }

    [Fact]
    public void Level_10_is_clearly_easier_with_an_extra_tube()
    {
        var tubes = LevelIds.Decode(LevelGenerator.Generate(LevelProgression.ExtraTubeLevel));

        var effect = BoardAnalysis.ExtraTube(tubes);

        Assert.True(effect.ClearlyHelps, effect.ToString());
        Assert.True(effect.PoursSaved >= 2, effect.ToString());
        Assert.True(effect.Without.DeadShare >= 0.4 && effect.With.DeadShare <= 0.02, effect.ToString());
        Assert.True(effect.With.DeadStarts == 0 && 2 * effect.Without.DeadStarts >= effect.Without.Starts, effect.ToString());
    }

    [Fact]
    public void The_levels_around_10_do_not_need_the_lesson()
    {
        foreach (var level in new[] { 9, 11 })
        {
            var effect = BoardAnalysis.ExtraTube(LevelIds.Decode(LevelGenerator.Generate(level)));
            Assert.False(effect.ClearlyHelps);
            Assert.Equal(0, effect.Without.DeadStarts);
        }
    }

    [Fact]
    public void Parameters_stay_within_the_board_and_palette_limits()
    {
        // Level 1 is a fixed board of two half tubes, not a deal.
        Assert.Equal(new LevelParameters(1, 0, 1, 1, 0), LevelProgression.For(1));
        for (var level = 0; level <= 3000; level++)
        {
            var p = LevelProgression.For(level);
            if (level == 1)
            {
                continue;
            }

            Assert.InRange(p.Colours, 1, LevelProgression.MaxColours);
            Assert.InRange(p.Colours + p.EmptyTubes, 2, LevelProgression.MaxTubes);
            Assert.True(p.MinMoves <= p.MaxMoves);
        }
    }

    [Fact]
    public void Colours_grow_gradually_up_to_the_cap()
    {
        // Over blocks of 50 the typical level never gets fewer colours, and every step up is small.
        var medians = Enumerable.Range(0, 12)
            .Select(block => Median(Enumerable.Range((block * 50) + 1, 50).Select(n => LevelProgression.For(n).Colours)))
            .ToArray();
        for (var i = 1; i < medians.Length; i++)
        {
            Assert.InRange(medians[i] - medians[i - 1], 0, 2);
        }

        Assert.Equal(LevelProgression.MaxColours, medians[^1]);
    }

    private static int Median(IEnumerable<int> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
