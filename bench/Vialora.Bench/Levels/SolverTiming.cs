/*
 * Measures how long solving and generating levels take, and returns 1 when there are no level
 * files or SolveShortest leaves a board unsolved. Run first times one cold generation, then
 * decodes the level files, warms the solver up and solves each board both ways through BestOf.
 * Generation is timed last, one call per level, and Report sums up each set of times. The times
 * and the level list given to Report run in parallel, so an index means the same level in both.
 */
using System.Diagnostics;
using System.Globalization;
using Vialora.Levels;

namespace Vialora.Bench.Levels;

/// <summary>
/// Times the solver over a folder of level files (the shipped ones by default) and prints the median and maximum per
/// level, then times <see cref="LevelGenerator.Generate"/> on the levels the game makes at run time.
/// Usage: <c>solver [DIR] [--generate FROM TO]</c>; generation defaults to 501..2000.
/// </summary>
public static class SolverTiming
{
    private const int Repeats = 3;

    public static int Run(string[] args)
    {
        string? folder = null;
        var (genFrom, genTo) = (501, 2000);
        for (var i = 0; i < args.Length; i++)
        {
            // Taken as the option only when two more arguments follow; otherwise the word itself
            // is used as the folder. FROM must not be greater than TO.
            if (args[i] == "--generate" && i + 2 < args.Length)
            {
                genFrom = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                genTo = int.Parse(args[i + 2], CultureInfo.InvariantCulture);
                i += 2;
            }
            else
            {
                folder = args[i];
            }
        }

        // The first call in a fresh process pays for JIT and the tube tables, as the game's first generated level does.
        var clock = Stopwatch.StartNew();
        // Has to stay ahead of any other solver or generator call, or the figure printed at the
        // end is no longer a cold one.
        LevelGenerator.Generate(genFrom);
        var firstCall = clock.Elapsed.TotalMilliseconds;

        folder ??= FindShippedFolder();
        // The slice drops "lv_" and the rest is parsed, so files sort by number: lv_2 comes before
        // lv_10, which a sort by name would reverse.
        var files = Directory.GetFiles(folder, "lv_*.json")
            .Select(f => (Path: f, Number: int.Parse(Path.GetFileNameWithoutExtension(f)[3..], CultureInfo.InvariantCulture)))
            .OrderBy(f => f.Number)
            .ToArray();
        if (files.Length == 0)
        {
            Console.Error.WriteLine($"no lv_*.json in {folder}");
            return 1;
        }

        var boards = files.Select(f => LevelIds.Decode(LevelIds.ReadJson(File.ReadAllText(f.Path)))).ToArray();
        foreach (var board in boards.Take(50))
        {
            BoardSolver.SolveShortest(board);
        }

        var shortest = new double[boards.Length];
        var any = new double[boards.Length];
        var failed = 0;
        for (var i = 0; i < boards.Length; i++)
        {
            // Only this call's result decides failure; the result of Solve below is discarded and
            // just its time is kept.
            shortest[i] = BestOf(() => BoardSolver.SolveShortest(boards[i]), out var result);
            any[i] = BestOf(() => BoardSolver.Solve(boards[i]), out _);
            if (!result.IsSolved)
            {
                failed++;
                Console.WriteLine($"lv_{files[i].Number}.json: {result.Status}");
            }
        }

        Console.WriteLine($"{boards.Length} levels in {folder} (lv_{files[0].Number} .. lv_{files[^1].Number}), best of {Repeats} runs each:");
        Report("  shortest solution (SolveShortest)", shortest, files);
        Report("  some solution (Solve)            ", any, files);

        // Both ends are included: 501 to 2000 gives 1,500 slots, with level n at n - genFrom.
        var generate = new double[genTo - genFrom + 1];
        for (var n = genFrom; n <= genTo; n++)
        {
            clock.Restart();
            LevelGenerator.Generate(n);
            generate[n - genFrom] = clock.Elapsed.TotalMilliseconds;
        }

        // Generated levels have no file, so the path is left empty; Report reads only the number.
        var numbers = Enumerable.Range(genFrom, generate.Length).Select(n => (Path: "", Number: n)).ToArray();
        Console.WriteLine($"LevelGenerator.Generate for levels {genFrom} .. {genTo}, once each:");
        Report("  per level", generate, numbers);
        Console.WriteLine($"  first call in this process (Generate({genFrom}), cold): {firstCall:F1} ms");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Keeps the smallest time, since interruptions and collections only ever add to a run: 5.0,
    /// 3.2 and 3.4 ms give 3.2. The result handed out is that of the last run, not of the fastest.
    /// </summary>
    private static double BestOf(Func<SolveResult> solve, out SolveResult result)
    {
        var best = double.MaxValue;
        result = null!;
        for (var r = 0; r < Repeats; r++)
        {
            var clock = Stopwatch.StartNew();
            result = solve();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }

        return best;
    }

    /// <summary>
    /// Needs at least one time. It sorts a copy, so the original order survives to look up which
    /// level was slowest; on a tie the first is named. With 1,500 times the median is at index 750,
    /// p99 at 1,485 and the maximum at 1,499.
    /// </summary>
    private static void Report(string title, double[] milliseconds, (string Path, int Number)[] levels)
    {
        var sorted = milliseconds.Order().ToArray();
        var worst = Array.IndexOf(milliseconds, sorted[^1]);
        Console.WriteLine(
            $"{title}: median {sorted[sorted.Length / 2]:F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, "
            + $"max {sorted[^1]:F3} ms (level {levels[worst].Number}), total {milliseconds.Sum():F0} ms");
    }

    private static string FindShippedFolder()
    {
        // Climbs from the current folder to the root first and tries the program's folder only if
        // that finds nothing, so the checkout one stands in wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Vialora.slnx")))
                {
                    return Path.Combine(dir.FullName, "assets", "VialoraLevels");
                }
            }
        }

        throw new DirectoryNotFoundException("no Vialora.slnx above the current or the program folder; pass DIR");
    }
}
