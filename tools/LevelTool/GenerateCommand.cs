using System.Diagnostics;
using System.Globalization;
using Vialora.Levels;

namespace LevelTool;

internal static class GenerateCommand
{
    public static int Run(string[] args)
    {
        string? folder = null;
        var from = 0;
        var to = 500;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value is not null:
                    folder = value;
                    break;
                case "--from" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out from):
                    break;
                case "--to" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out to):
                    break;
                default:
                    return Usage.Fail($"generate: bad argument '{args[i]}'");
            }

            i++;
        }

        if (folder is null)
        {
            return Usage.Fail("generate: --out DIR is required");
        }

        if (to < from)
        {
            return Usage.Fail($"generate: --to {to} is before --from {from}");
        }

        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();

        // Each level depends only on its number, so the order of work does not matter.
        Parallel.For(from, (long)to + 1, n =>
        {
            var ids = LevelGenerator.Generate((int)n);

            // One line with its newline, as the repository's editor settings want for JSON.
            File.WriteAllText(Path.Combine(folder, $"lv_{n}.json"), LevelIds.WriteJson(ids) + "\n");
        });
        Console.WriteLine($"wrote lv_{from}.json .. lv_{to}.json ({(long)to - from + 1} files) to {folder} in {clock.Elapsed.TotalSeconds:F2} s");
        return 0;
    }
}
