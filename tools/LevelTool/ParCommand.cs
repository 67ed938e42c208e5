using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vialora.Levels;

namespace LevelTool;

/// <summary>Writes the par table: for each level file, the fewest pours that solve it and whether that is proved.</summary>
internal static class ParCommand
{
    public const string FileName = "par.tsv";

    /// <summary>Enough for every shipped level but a few of the biggest; those keep the best found, marked unproved.</summary>
    public const int DefaultBudget = 2_000_000;

    public static int Run(string[] args)
    {
        string? folder = null;
        string? output = null;
        var budget = DefaultBudget;
        var jobs = Math.Max(1, Environment.ProcessorCount / 2);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--budget" or "--jobs" or "--out" && i + 1 < args.Length)
            {
                var value = args[++i];
                if (arg == "--out")
                {
                    output = value;
                }
                else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                {
                    return Usage.Fail($"par: {arg} needs a positive whole number, not '{value}'");
                }
                else if (arg == "--budget")
                {
                    budget = n;
                }
                else
                {
                    jobs = n;
                }
            }
            else if (folder is null && !arg.StartsWith("--", StringComparison.Ordinal))
            {
                folder = arg;
            }
            else
            {
                return Usage.Fail($"par: bad argument '{arg}'");
            }
        }

        if (folder is null)
        {
            return Usage.Fail("par: expected DIR");
        }

        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"par: no folder {folder}");
            return 1;
        }

        output ??= Path.Combine(folder, FileName);
        var levels = Directory.GetFiles(folder, "lv_*.json")
            .Select(f => (File: f, Number: Number(f)))
            .Where(f => f.Number is not null)
            .Select(f => (f.File, Number: f.Number!.Value))
            .OrderBy(f => f.Number)
            .ToArray();

        var clock = Stopwatch.StartNew();
        var results = new FewestPours?[levels.Length];
        var seconds = new double[levels.Length];
        Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var started = Stopwatch.GetTimestamp();
            var tubes = LevelFile.Read(levels[i].File);
            try
            {
                results[i] = tubes is null ? null : FewestPours.Find(tubes, budget);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"{levels[i].File}: {e.Message}");
            }

            seconds[i] = Stopwatch.GetElapsedTime(started).TotalSeconds;
        });

        var text = new StringBuilder();
        text.Append("# level file number (lv_N.json)\tfewest pours\t1 when proved fewest, 0 when the best found within the budget\n");
        int proved = 0, unproved = 0, failed = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            if (results[i] is not { } par)
            {
                failed++;
                Console.WriteLine($"FAIL {Path.GetFileName(levels[i].File)}: no solution found");
                continue;
            }

            if (par.Proved)
            {
                proved++;
            }
            else
            {
                unproved++;
                Console.WriteLine($"unproved {Path.GetFileName(levels[i].File)}: {par.Pours} pours is the best found");
            }

            text.Append(CultureInfo.InvariantCulture, $"{levels[i].Number}\t{par.Pours}\t{(par.Proved ? 1 : 0)}\n");
        }

        File.WriteAllText(output, text.ToString());
        var slowest = seconds.Length == 0 ? 0 : seconds.Max();
        var slowestName = seconds.Length == 0 ? "-" : Path.GetFileName(levels[Array.IndexOf(seconds, slowest)].File);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(
            $"par of {levels.Length} levels in {folder}: {proved} proved, {unproved} best found (not proved), {failed} without a solution; "
            + $"budget {budget.ToString(inv)} positions a search, {jobs} at a time; {clock.Elapsed.TotalSeconds.ToString("F2", inv)} s "
            + $"(slowest {slowestName}, {slowest.ToString("F3", inv)} s); written to {output}");
        return failed == 0 ? 0 : 1;
    }

    private static int? Number(string path) =>
        int.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
