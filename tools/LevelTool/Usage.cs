namespace LevelTool;

internal static class Usage
{
    public const string Text = """
        usage:
          LevelTool generate --out DIR [--from 0] [--to 500]   write lv_N.json = LevelGenerator.Generate(N) for N in from..to
          LevelTool verify DIR [--allow-multiples]              check every lv_*.json in DIR; exit 0 only if all pass
          LevelTool solve FILE                                  print a shortest solution, one "from -> to" per line,
                                                                tubes numbered from 1 in file (screen) order
          LevelTool par DIR [--budget N] [--jobs N] [--out FILE]  fewest pours of every lv_*.json in DIR, written to
                                                                DIR/par.tsv (level, pours, 1 if proved fewest)
          LevelTool analyse FILE                                shortest length and dead ends, without and with an extra tube
        """;

    /// <summary>Prints the problem and the usage; exit code 2 tells a bad command line from a failed check.</summary>
    public static int Fail(string? problem)
    {
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
        }

        Console.Error.WriteLine(Text);
        return 2;
    }
}
