using Vialora.Levels;

namespace LevelTool;

internal static class SolveCommand
{
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            return Usage.Fail("solve: expected one FILE");
        }

        int[][] tubes;
        try
        {
            tubes = LevelIds.Decode(LevelIds.ReadJson(File.ReadAllText(args[0])));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }

        SolveResult result;
        try
        {
            result = BoardSolver.SolveShortest(tubes);

            // A shortest answer can cost far more than some answer; settle for some.
            if (result.Status == SolveStatus.GaveUp)
            {
                result = BoardSolver.Solve(tubes);
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return 1;
        }

        switch (result.Status)
        {
            case SolveStatus.Solved:
                foreach (var move in result.Moves)
                {
                    Console.WriteLine(move);
                }

                return 0;
            case SolveStatus.Unsolvable:
                Console.WriteLine("unsolvable");
                return 1;
            default:
                Console.WriteLine($"unknown: gave up after {result.NodesExpanded} positions");
                return 1;
        }
    }
}
