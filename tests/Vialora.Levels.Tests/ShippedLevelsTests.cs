namespace Vialora.Levels.Tests;

/// <summary>The files in assets/VialoraLevels: they pass the checks, are Generate(N), and make a gradual progression.</summary>
public sealed class ShippedLevelsTests
{
    public const int LastShipped = 500;

    private static readonly Lazy<int[][]> Files = new(ReadAll);

    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Vialora.slnx")))
                {
                    return Path.Combine(dir.FullName, "assets", "VialoraLevels");
                }
            }

            throw new DirectoryNotFoundException($"no Vialora.slnx above {AppContext.BaseDirectory}");
        }
    }

    [Fact]
    public void The_folder_holds_exactly_lv_0_to_lv_500_and_their_par_table()
    {
        var names = Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        Assert.Equal(Enumerable.Range(0, LastShipped + 1).Select(n => $"lv_{n}.json").Append("par.tsv").Order(StringComparer.Ordinal), names);
    }

    [Fact]
    public void Every_file_verifies()
    {
        var failures = new string?[LastShipped + 1];
        Parallel.For(0, LastShipped + 1, n =>
        {
            var problems = LevelCheck.Problems(Files.Value[n]);
            failures[n] = problems.Count == 0 ? null : $"lv_{n}.json: {string.Join("; ", problems)}";
        });

        Assert.Empty(failures.OfType<string>());
    }

    [Fact]
    public void Every_file_is_compact_json()
    {
        for (var n = 0; n <= LastShipped; n++)
        {
            var text = File.ReadAllText(Path.Combine(Folder, $"lv_{n}.json"));
            Assert.Equal(LevelIds.WriteJson(Files.Value[n]) + "\n", text);
        }
    }

    [Fact]
    public void Every_file_is_what_Generate_returns_for_its_number()
    {
        var differ = new bool[LastShipped + 1];
        Parallel.For(0, LastShipped + 1, n => differ[n] = !LevelGenerator.Generate(n).AsSpan().SequenceEqual(Files.Value[n]));

        var different = Enumerable.Range(0, LastShipped + 1).Where(n => differ[n]).ToArray();
        Assert.Empty(different);
    }

    [Fact]
    public void Difficulty_grows_gradually_with_breathers()
    {
        var lengths = new int[LastShipped + 1];
        var colours = new int[LastShipped + 1];
        Parallel.For(0, LastShipped + 1, n =>
        {
            var tubes = LevelIds.Decode(Files.Value[n]);
            lengths[n] = BoardSolver.SolveShortest(tubes).Moves.Count;
            colours[n] = Boards.ColourCount(tubes);
        });

        // Typical shortest solution and colour count grow over the game, then hold at the cap.
        double Mean(int[] values, int from, int to) => values[from..(to + 1)].Average();
        Assert.True(Mean(lengths, 1, 50) < Mean(lengths, 51, 150));
        Assert.True(Mean(lengths, 51, 150) < Mean(lengths, 151, 300));
        Assert.True(Mean(lengths, 151, 300) <= Mean(lengths, 301, 500));
        Assert.True(Mean(colours, 1, 50) < Mean(colours, 51, 150));
        Assert.True(Mean(colours, 51, 150) < Mean(colours, 151, 300));

        // Every block of five opens with a breather easier than the block's hardest level.
        for (var start = 11; start + 4 <= LastShipped; start += 5)
        {
            Assert.True(lengths[start] < lengths[(start + 1)..(start + 5)].Max(), $"block from {start}");
        }

        // No sudden jump in colours from one level to the next, save into and out of the one-empty-tube challenges every
        // tenth level from 50 (capped at 8 colours), which are hard in another way.
        for (var n = 2; n < LastShipped; n++)
        {
            var challenge = (n + 1) % 10 == 0 ? n + 1 : n % 10 == 0 ? n : -1;
            if (challenge < LevelProgression.OneEmptyTubeFrom)
            {
                Assert.InRange(colours[n + 1] - colours[n], -2, 2);
            }
        }
    }

    private static int[][] ReadAll() =>
        [.. Enumerable.Range(0, LastShipped + 1).Select(n => LevelIds.ReadJson(File.ReadAllText(Path.Combine(Folder, $"lv_{n}.json"))))];
}
