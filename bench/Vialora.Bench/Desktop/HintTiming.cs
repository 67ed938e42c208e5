using System.Diagnostics;
using System.Globalization;
using Vialora.Desktop;
using Vialora.Levels;

namespace Vialora.Bench.Desktop;

/// <summary>
/// Hint latency: <see cref="HintSearch.Find"/> over every shipped level, from its start and from 5 random positions
/// reached by legal pours (seeded), one call each in this process. Prints median, p99 and maximum, and how many answers
/// were shortest, from the quick search, stuck or unknown. Usage: <c>hints [DIR] [--budget N] [--seed N]</c>.
/// </summary>
public static class HintTiming
{
    private const int RandomPositions = 5;

    public static int Run(string[] args)
    {
        string? folder = null;
        var budget = HintSearch.DefaultBudget;
        var seed = 14;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--budget" && i + 1 < args.Length) budget = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else folder = args[i];
        }
        folder ??= ShippedFolder();
        var boards = Directory.GetFiles(folder, "lv_*.json")
            .OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f)[3..], CultureInfo.InvariantCulture))
            .Select(f => LevelIds.Decode(LevelIds.ReadJson(File.ReadAllText(f))))
            .ToArray();
        var random = new Random(seed);
        var positions = new List<int[][]>();
        foreach (var board in boards)
        {
            positions.Add(board);
            for (var k = 0; k < RandomPositions; k++) positions.Add(Wander(board, random));
        }

        Measure.Header($"hint search, budget {budget} positions, {positions.Count} boards ({boards.Length} levels, each from its start and {RandomPositions} random positions)");
        // Warm-up: the first hint of a run pays for the JIT once; this is measured separately below.
        var cold = Stopwatch.StartNew();
        HintSearch.Find(positions[^1], budget);
        var coldMs = cold.Elapsed.TotalMilliseconds;
        foreach (var p in positions.Take(30)) HintSearch.Find(p, budget);

        var times = new double[positions.Count];
        var kinds = new Dictionary<string, int>();
        for (var i = 0; i < positions.Count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var answer = HintSearch.Find(positions[i], budget);
            times[i] = Measure.Ms(t0, Stopwatch.GetTimestamp());
            var kind = answer.Kind == HintKind.Pour ? answer.Shortest ? "shortest" : "quick" : answer.Kind.ToString().ToLowerInvariant();
            kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        }
        var sorted = times.Order().ToArray();
        Console.WriteLine($"   median {Measure.F(sorted[sorted.Length / 2], 3)} ms, p99 {Measure.F(sorted[(int)(sorted.Length * 0.99)], 3)} ms, max {Measure.F(sorted[^1], 3)} ms");
        Console.WriteLine($"   answers: {string.Join(", ", kinds.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}"))}");
        Console.WriteLine($"   first call in this process (cold): {Measure.F(coldMs, 1)} ms");
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return 0;
    }

    // A position a player could reach: a random number of random legal pours from the start.
    private static int[][] Wander(int[][] start, Random random)
    {
        var board = start;
        var steps = random.Next(1, 25);
        for (var s = 0; s < steps; s++)
        {
            var legal = new List<(int, int)>();
            for (var a = 0; a < board.Length; a++)
                for (var b = 0; b < board.Length; b++)
                    if (BoardRules.CanPour(board, a, b)) legal.Add((a, b));
            if (legal.Count == 0 || BoardRules.IsWon(board)) break;
            var (from, to) = legal[random.Next(legal.Count)];
            board = BoardRules.Pour(board, from, to);
        }
        return board;
    }

    private static string ShippedFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vialora.slnx"))) return Path.Combine(dir.FullName, "assets", "VialoraLevels");
        throw new DirectoryNotFoundException("no Vialora.slnx above the current folder; pass DIR");
    }
}
