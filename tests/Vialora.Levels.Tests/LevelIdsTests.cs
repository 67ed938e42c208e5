namespace Vialora.Levels.Tests;

public sealed class LevelIdsTests
{
    public static TheoryData<int[], int[]> OneTube => new()
    {
        { [0, 0, 0, 0], [] },
        { [0, 0, 0, 7], [7] },
        { [0, 0, 2, 1], [1, 2] },
        { [0, 9, 9, 3], [3, 9, 9] },
        { [4, 4, 4, 4], [4, 4, 4, 4] },
        { [1, 2, 3, 4], [4, 3, 2, 1] },

        // A zero below the first filled slot stays in the tube as a layer of colour 0.
        { [5, 0, 3, 3], [3, 3, 0, 5] },
        { [0, 6, 0, 0], [0, 0, 6] },
        { [0, 0, 8, 0], [0, 8] },
    };

    [Theory]
    [MemberData(nameof(OneTube))]
    public void Decodes_a_run_top_down_into_layers_bottom_first(int[] run, int[] layers)
    {
        var tubes = LevelIds.Decode(run);

        Assert.Single(tubes);
        Assert.Equal(layers, tubes[0]);
    }

    [Theory]
    [MemberData(nameof(OneTube))]
    public void Encoding_the_layers_gives_the_run_back(int[] run, int[] layers)
    {
        Assert.Equal(run, LevelIds.Encode([layers]));
    }

    [Fact]
    public void Decodes_the_example_of_the_format()
    {
        var tubes = LevelIds.Decode([0, 0, 1, 2, 3, 3, 3, 1, 0, 0, 0, 0]);

        Assert.Equal([[2, 1], [1, 3, 3, 3], []], tubes);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 2)]
    [InlineData(15, 3)]
    public void A_trailing_partial_run_is_ignored(int length, int tubeCount)
    {
        var ids = Enumerable.Range(0, length).Select(i => 1 + (i % 3)).ToArray();

        Assert.Equal(tubeCount, LevelIds.Decode(ids).Length);
    }

    [Fact]
    public void Encode_keeps_screen_order_and_round_trips_random_boards()
    {
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var board = Boards.Random(random, 1 + random.Next(4), 2 + random.Next(5));

            Assert.Equal(board, LevelIds.Decode(LevelIds.Encode(board)));
        }
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 })]
    [InlineData(new[] { -1 })]
    [InlineData(new[] { 2, 0 })]
    public void Encode_refuses_what_the_format_cannot_hold(int[] tube)
    {
        Assert.Throws<ArgumentException>(() => LevelIds.Encode([tube]));
    }

    [Fact]
    public void Json_round_trips_in_compact_form()
    {
        int[] ids = [0, 0, 1, 1, 0, 0, 1, 1];

        var json = LevelIds.WriteJson(ids);

        Assert.Equal("""{"ids":[0,0,1,1,0,0,1,1]}""", json);
        Assert.Equal(ids, LevelIds.ReadJson(json));
        Assert.Equal(ids, LevelIds.ReadJson(" { \"ids\" : [0,0,1,1,\n0,0,1,1] }\n"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{}")]
    [InlineData("""{"ids":3}""")]
    [InlineData("""{"ids":[1,"2"]}""")]
    [InlineData("""{"ids":[1.5]}""")]
    [InlineData("""{"ids":[1,2""")]
    public void ReadJson_refuses_broken_files(string json)
    {
        Assert.Throws<LevelFormatException>(() => LevelIds.ReadJson(json));
    }

    [Fact]
    public void FindProblems_reports_counts_lengths_and_negatives()
    {
        Assert.Empty(LevelIds.FindProblems([0, 0, 1, 1, 0, 0, 1, 1], exactlyFour: true));
        Assert.Contains(LevelIds.FindProblems([0, 1, 1, 1], exactlyFour: true), p => p.Contains("colour 1 appears 3 times", StringComparison.Ordinal));
        Assert.Contains(LevelIds.FindProblems([0, 0, 0, 0, 1], exactlyFour: true), p => p.Contains("multiple of 4", StringComparison.Ordinal));
        Assert.Contains(LevelIds.FindProblems([0, 0, -1, 1], exactlyFour: false), p => p.Contains("negative", StringComparison.Ordinal));
        Assert.Contains(LevelIds.FindProblems([2, 0, 2, 2, 0, 0, 0, 2], exactlyFour: true), p => p.Contains("colour 0", StringComparison.Ordinal));

        int[] eight = [1, 1, 1, 1, 1, 1, 1, 1];
        Assert.NotEmpty(LevelIds.FindProblems(eight, exactlyFour: true));
        Assert.Empty(LevelIds.FindProblems(eight, exactlyFour: false));
    }
}
