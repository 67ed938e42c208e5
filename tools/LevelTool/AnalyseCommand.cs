using System.Globalization;
using Vialora.Levels;

namespace LevelTool;

internal static class AnalyseCommand
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            return Usage.Fail("analyse: expected one FILE");
        }

        var tubes = LevelFile.Read(args[0]);
        if (tubes is null)
        {
            return 1;
        }

        ExtraTubeEffect effect;
        try
        {
            effect = BoardAnalysis.ExtraTube(tubes);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }

        var colours = tubes.SelectMany(t => t).Distinct().Count();
        Console.WriteLine($"{Path.GetFileName(args[0])}: {colours} colours, {tubes.Length} tubes");
        Print("as given", effect.Shortest, effect.Without);
        Print("with an extra empty tube", effect.ShortestWithExtraTube, effect.With);
        Console.WriteLine($"extra tube clearly helps (the level-10 bar): {(effect.ClearlyHelps ? "yes" : "no")}");
        return 0;
    }

    private static void Print(string title, int? shortest, ReachStats stats)
    {
        var length = shortest?.ToString(CultureInfo.InvariantCulture) ?? "none (unsolvable or gave up)";
        var complete = stats.Complete ? "" : " (budget ran out: counts are partial)";
        Console.WriteLine(
            $"  {title}: shortest {length}; {stats.Positions} reachable positions, {stats.DeadPositions} dead ends "
            + $"({stats.DeadShare.ToString("P1", CultureInfo.InvariantCulture)}); {stats.DeadStarts} of {stats.Starts} opening pours lose{complete}");
    }
}
