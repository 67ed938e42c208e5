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

        var tubes = LevelFile.Read(args[0]);
        if (tubes is null)
        {
            return 1;
        }

        SolveResult result;
        var shortest = true;
        try
        {
            result = BoardSolver.SolveShortest(tubes);

            // A shortest answer can cost far more than some answer; settle for some, and say so.
            if (result.Status == SolveStatus.GaveUp)
            {
                result = BoardSolver.Solve(tubes);
                shortest = false;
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
                var pours = result.Moves.Count == 1 ? "1 pour" : $"{result.Moves.Count} pours";
                Console.WriteLine(shortest
                    ? $"shortest solution, {pours} (tubes numbered from 1, in file order):"
                    : $"a solution, {pours}, NOT proved shortest (the shortest search gave up; tubes numbered from 1, in file order):");
                foreach (var move in result.Moves)
                {
                    Console.WriteLine($"{move.From + 1} -> {move.To + 1}");
                }

                Console.WriteLine($"length {result.Moves.Count}");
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
