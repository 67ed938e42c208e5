namespace Vialora.Levels.Tests;

public sealed class BoardRulesTests
{
    [Theory]
    [InlineData(0, 1, true)] // onto the same top colour
    [InlineData(0, 2, true)] // into an empty tube
    [InlineData(1, 0, true)]
    [InlineData(0, 3, false)] // onto another colour
    [InlineData(3, 4, false)] // into a full tube
    [InlineData(2, 0, false)] // from an empty tube
    [InlineData(0, 0, false)] // into itself
    [InlineData(0, 9, false)] // past the board
    [InlineData(-1, 0, false)]
    public void Pour_is_allowed_only_onto_an_empty_tube_or_a_matching_top_with_room(int from, int to, bool allowed)
    {
        var board = Boards.Of([2, 1], [3, 1, 1], [], [1, 2], [2, 2, 3, 3]);

        Assert.Equal(allowed, BoardRules.CanPour(board, from, to));
    }

    [Fact]
    public void Pour_moves_the_whole_top_run_when_it_fits()
    {
        var board = Boards.Of([2, 1, 1], [], [1]);

        var after = BoardRules.Pour(board, 0, 1);

        Assert.Equal([[2], [1, 1], [1]], after);
        Assert.Equal([[2, 1, 1], [], [1]], board);
    }

    [Fact]
    public void Pour_moves_only_as_many_layers_as_fit()
    {
        var board = Boards.Of([2, 1, 1, 1], [3, 3, 1]);

        Assert.Equal([[2, 1, 1], [3, 3, 1, 1]], BoardRules.Pour(board, 0, 1));
    }

    [Fact]
    public void Pour_refuses_an_illegal_move()
    {
        Assert.Throws<InvalidOperationException>(() => BoardRules.Pour(Boards.Of([1], [2]), 0, 1));
    }

    [Theory]
    [InlineData(true, new[] { 1, 1, 1, 1 }, new int[0])]
    [InlineData(true, new int[0], new int[0])]
    [InlineData(false, new[] { 1, 1, 1 }, new[] { 1 })]
    [InlineData(false, new[] { 1, 1, 1, 2 }, new[] { 2, 2, 2, 1 })]
    public void Won_when_every_tube_is_empty_or_full_of_one_colour(bool won, int[] a, int[] b)
    {
        Assert.Equal(won, BoardRules.IsWon([a, b]));
    }

    [Fact]
    public void Play_applies_moves_in_order()
    {
        var board = Boards.Of([1, 1], [1, 1]);

        Assert.True(BoardRules.IsWon(BoardRules.Play(board, [new Move(0, 1)])));
        Assert.Throws<InvalidOperationException>(() => BoardRules.Play(board, [new Move(0, 1), new Move(0, 1)]));
    }

    [Fact]
    public void Packed_tube_codes_follow_the_same_rule_for_every_pair_of_small_tubes()
    {
        // Every tube of up to 4 layers over colours 1..3, against every other: the solver's packed pour must agree.
        var tubes = new List<int[]> { Array.Empty<int>() };
        for (var length = 1; length <= 4; length++)
        {
            tubes.AddRange(AllTubes(length));
        }

        foreach (var a in tubes)
        {
            foreach (var b in tubes)
            {
                int[][] board = [a, b];
                var (ca, cb) = (TubeCode.FromLayers(a), TubeCode.FromLayers(b));
                var (ia, ib) = (TubeCode.Table[ca], TubeCode.Table[cb]);
                var allowed = BoardRules.CanPour(board, 0, 1);
                Assert.Equal(allowed, TubeCode.CanPour(ia, ib));
                if (allowed)
                {
                    var after = BoardRules.Pour(board, 0, 1);
                    TubeCode.Pour(ref ca, ref cb, ia, ib);
                    Assert.Equal(TubeCode.FromLayers(after[0]), ca);
                    Assert.Equal(TubeCode.FromLayers(after[1]), cb);
                }
            }
        }
    }

    private static IEnumerable<int[]> AllTubes(int length)
    {
        var count = (int)Math.Pow(3, length);
        for (var i = 0; i < count; i++)
        {
            var tube = new int[length];
            for (int j = 0, v = i; j < length; j++, v /= 3)
            {
                tube[j] = 1 + (v % 3);
            }

            yield return tube;
        }
    }
}
