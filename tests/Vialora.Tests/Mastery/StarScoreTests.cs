using Vialora.Levels;
using Vialora.Mastery;
using Vialora.Tests.Play;

namespace Vialora.Tests.Mastery;

/// <summary>A win scored against par: the solver's shortest solution played through the real play screen.</summary>
public class StarScoreTests
{
    // Seven pours at least; a quarter of that rounds down to 1, so the 2-star slack is 2.
    private static readonly int[][] Board = [[1, 2, 1, 2], [2, 1, 2, 1], [], []];

    [Theory]
    // wasted pours (each one undone), the extra tube, stars
    [InlineData(0, false, 3)]
    [InlineData(1, false, 2)]
    [InlineData(2, false, 2)]
    [InlineData(3, false, 1)]
    [InlineData(0, true, 2)]
    [InlineData(3, true, 1)]
    public void The_shortest_solution_earns_three_stars_and_wasted_pours_fewer(int wasted, bool extraTube, int stars)
    {
        var shortest = BoardSolver.SolveShortest(Board).Moves;
        Assert.Equal(7, shortest.Count);
        using var f = Playing(extraTube);

        for (var i = 0; i < shortest.Count; i++)
        {
            Pour(f, shortest[i]);
            if (i < wasted)
            {
                Undo(f);
                Pour(f, shortest[i]);
            }
        }

        f.RunUntilServices(() => f.Engine.Parts.Get<StarKeeper>()!.LastStars != 0, "the win scored");
        Assert.True(f.Game.Win.ActiveSelf);
        Assert.Equal(stars, f.Engine.Parts.Get<StarKeeper>()!.LastStars);
        Assert.Equal((stars, 7 + wasted), LevelResults.Best(f.Store, 14));
        Assert.Equal($"Pours {7 + wasted}     Par 7", f.Game.Win.Find("Praise/Score")!.GetComponent<Vialora.Platform.Ui.Text>()!.Value);
    }

    [Theory]
    // extra tubes on level 10, where the first is the tutorial's free gift; stars for the shortest solution
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    public void Level_tens_free_tube_does_not_cap_the_stars(int extraTubes, int stars)
    {
        using var f = Playing(extraTube: true, level: 9, extraTubes: extraTubes);
        foreach (var move in BoardSolver.SolveShortest(Board).Moves) Pour(f, move);
        f.RunUntilServices(() => f.Engine.Parts.Get<StarKeeper>()!.LastStars != 0, "the win scored");
        Assert.Equal(stars, f.Engine.Parts.Get<StarKeeper>()!.LastStars);
        Assert.Equal(stars, LevelResults.BestStars(f.Store, 9));
    }

    [Fact]
    public void A_worse_replay_keeps_the_best_and_a_better_one_raises_it()
    {
        using var f = Playing(extraTube: false);
        LevelResults.Record(f.Store, 14, 2, 9);
        foreach (var move in BoardSolver.SolveShortest(Board).Moves) Pour(f, move);
        f.RunUntilServices(() => f.Engine.Parts.Get<StarKeeper>()!.LastStars != 0, "the win scored");
        Assert.Equal((3, 7), LevelResults.Best(f.Store, 14));

        Assert.False(LevelResults.Record(f.Store, 14, 3, 8));
        Assert.False(LevelResults.Record(f.Store, 14, 2, 1));
        Assert.Equal((3, 7), LevelResults.Best(f.Store, 14));
    }

    [Fact]
    public void Pours_counted_before_a_restart_still_count_on_the_saved_board()
    {
        var moves = BoardSolver.SolveShortest(Board).Moves;
        using var f = Playing(extraTube: false);
        Pour(f, moves[0]);
        Undo(f);
        Pour(f, moves[0]);
        f.Restart();
        Assert.Equal((2, true), (LevelAttempt.Pours(f.Store), f.Store.HasKey("SavedLevel")));
        foreach (var move in moves.Skip(1)) Pour(f, move);
        f.RunUntilServices(() => f.Engine.Parts.Get<StarKeeper>()!.LastStars != 0, "the win scored");
        Assert.Equal((2, 8), LevelResults.Best(f.Store, 14));
    }

    [Fact]
    public void Retry_starts_the_count_again()
    {
        var moves = BoardSolver.SolveShortest(Board).Moves;
        using var f = Playing(extraTube: false);
        Pour(f, moves[0]);
        Pour(f, moves[1]);
        Assert.Equal(2, LevelAttempt.Pours(f.Store));
        Assert.True(f.TapButton("Retry"));
        f.RunUntil(() => f.Game.ActiveTubes.Count == Board.Length && !f.Game.IsPlacing, 10, "the board again");
        Assert.Equal(0, LevelAttempt.Pours(f.Store));
    }

    [Fact]
    public void Par_of_levels_not_being_played_is_searched_on_a_worker_from_the_board_each_would_play()
    {
        using var f = new PlayFixture().Level(15, Board).Level(16, [1, 1], [1, 1]);
        f.Store.SetInt("CurrentLevel", 14);
        f.Start();
        // The level started is settled at its start.
        Assert.Equal((7, true), Par.Of(f.Engine, 14));

        (int Pours, bool Proved)? next = null, generated = null;
        f.RunUntilServices(() => (next = Par.Of(f.Engine, 15)) != null && (generated = Par.Of(f.Engine, 300)) != null, "both searches");

        Assert.Equal((1, true), next);
        var expected = FewestPours.Find(LevelIds.Decode(LevelGenerator.Generate(301)), BoardSolver.DefaultNodeBudget)!.Value;
        Assert.Equal((expected.Pours, expected.Proved), generated);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a table at all")]
    [InlineData("15\tseven\t1\n15\t7\n15\t-3\t1\n15\t3\t2\n 15\t3\t1\n")]
    [InlineData("\0\u00ff\ufffd\r\n\t\t\t")]
    public void A_par_table_line_that_does_not_read_is_passed_over_and_the_level_searched(string table)
    {
        using var f = new PlayFixture().Level(15, Board).FolderFile("par.tsv", table);
        f.Store.SetInt("CurrentLevel", 14);
        f.Start();

        Assert.Equal((7, true), Par.Of(f.Engine, 14));
    }

    [Fact]
    public void The_folder_table_gives_par_by_file_number()
    {
        using var f = new PlayFixture().Level(15, Board).FolderFile("par.tsv", "# file, pours, proved\n15\t7\t0\n");
        f.Store.SetInt("CurrentLevel", 14);
        f.Start();

        Assert.Equal((7, false), Par.Of(f.Engine, 14));
    }

    /// <summary>Level 15 of a folder without a par table, so par comes from the worker's search.</summary>
    private static PlayFixture Playing(bool extraTube, int level = 14, int extraTubes = 1)
    {
        var f = new PlayFixture().Level(level + 1, Board);
        f.Store.SetInt("CurrentLevel", level);
        f.Store.SetInt("UserClickMoreTubeLv10", 1);
        f.Store.SetInt("nUndo", 100);
        if (extraTube) f.Store.SetInt("MoreTube", extraTubes);
        f.Start();
        f.RunUntil(() => !f.Game.IsPlacing && f.Game.ActiveTubes.Count == Board.Length + (extraTube ? extraTubes : 0), 10, "the board");
        return f;
    }

    private static void Undo(PlayFixture f)
    {
        var history = f.Game.PreviousState.Levels.Count;
        f.RunUntil(() => f.Game.UndoButton.Interactable, 10, "undo ready");
        Assert.True(f.TapButton("Undo"));
        f.RunUntil(() => f.Game.PreviousState.Levels.Count == history - 1, 10, "the undo");
    }

    private static void Pour(PlayFixture f, Move move)
    {
        var before = LevelAttempt.Pours(f.Store);
        f.TapTube(move.From);
        f.TapTube(move.To);
        Assert.Equal(before + 1, LevelAttempt.Pours(f.Store));
        f.RunUntil(() => !f.Game.IsBusy && f.Game.ActiveTubes.All(t => !t.Busy), 10, "the pour settled");
    }
}
