using System.Diagnostics;
using System.Globalization;
using Vialora.Levels;

namespace LevelTool;

internal static class VerifyCommand
{
    public static int Run(string[] args)
    {
        string? folder = null;
        var exactlyFour = true;
        foreach (var arg in args)
        {
            if (arg == "--allow-multiples")
            {
                exactlyFour = false;
            }
            else if (folder is null && !arg.StartsWith("--", StringComparison.Ordinal))
            {
                folder = arg;
            }
            else
            {
                return Usage.Fail($"verify: bad argument '{arg}'");
            }
        }

        if (folder is null)
        {
            return Usage.Fail("verify: expected DIR");
        }

        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"verify: no folder {folder}");
            return 1;
        }

        var clock = Stopwatch.StartNew();
        var files = Directory.GetFiles(folder, "lv_*.json")
            .OrderBy(f => Number(f) ?? int.MaxValue)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToArray();
        var failures = new string?[files.Length];
        Parallel.For(0, files.Length, i => failures[i] = Check(files[i], exactlyFour));

        var failed = 0;
        var unknown = 0;
        for (var i = 0; i < files.Length; i++)
        {
            if (failures[i] is { } failure)
            {
                failed++;
                unknown += failure.Contains("unknown:", StringComparison.Ordinal) ? 1 : 0;
                Console.WriteLine($"FAIL {Path.GetFileName(files[i])}: {failure.ReplaceLineEndings(" ")}");
            }
        }

        // The game treats a missing number below its highest file as a broken level, so a gap fails too.
        var numbers = files.Select(Number).OfType<int>().ToHashSet();
        var gaps = 0;
        if (numbers.Count > 0)
        {
            for (var n = numbers.Min(); n <= numbers.Max(); n++)
            {
                if (!numbers.Contains(n))
                {
                    gaps++;
                    Console.WriteLine($"FAIL lv_{n}.json: missing (the game would report it broken)");
                }
            }
        }

        var range = numbers.Count == 0 ? "" : $" (lv_{numbers.Min()} .. lv_{numbers.Max()})";
        Console.WriteLine(
            $"verified {files.Length} files{range} in {folder}: {files.Length - failed} passed, {failed} failed "
            + $"({unknown} unknown), {gaps} missing, in {clock.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)} s");
        if (files.Length == 0)
        {
            Console.WriteLine("FAIL: no lv_*.json files");
            return 1;
        }

        return failed + gaps == 0 ? 0 : 1;
    }

    private static int? Number(string path) =>
        int.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static string? Check(string path, bool exactlyFour)
    {
        if (Number(path) is null)
        {
            return "name is not lv_N.json with N a level number";
        }

        try
        {
            var problems = LevelCheck.Problems(LevelIds.ReadJson(File.ReadAllText(path)), exactlyFour);
            return problems.Count == 0 ? null : string.Join("; ", problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            return e.Message;
        }
    }
}
