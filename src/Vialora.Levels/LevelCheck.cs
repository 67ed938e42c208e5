namespace Vialora.Levels;

/// <summary>
/// The checks a shipped level must pass, shared by <c>LevelTool verify</c> and the tests: whole tubes, every colour
/// exactly 4 times (or a multiple of 4), colour ids 1..<see cref="LevelProgression.MaxColours"/>, at most
/// <see cref="LevelProgression.MaxTubes"/> tubes, and proved solvable by the exact solver without an extra tube.
/// </summary>
public static class LevelCheck
{
    /// <summary>What is wrong with a level; empty when it passes. A solver that gives up is a failure ("unknown"), never a pass.</summary>
    public static IReadOnlyList<string> Problems(ReadOnlySpan<int> ids, bool exactlyFour = true, int nodeBudget = BoardSolver.DefaultNodeBudget)
    {
        var problems = new List<string>(LevelIds.FindProblems(ids, exactlyFour));
        var tubes = LevelIds.Decode(ids);
        if (tubes.Length == 0)
        {
            problems.Add("no tube");
        }
        else if (tubes.Length > LevelProgression.MaxTubes)
        {
            problems.Add($"{tubes.Length} tubes, more than {LevelProgression.MaxTubes} (the game adds up to 2 more)");
        }

        for (var t = 0; t < tubes.Length; t++)
        {
            // Decode cannot make one from runs of 4; checked so the rule does not rest on that.
            if (tubes[t].Length > LevelIds.Capacity)
            {
                problems.Add($"tube {t + 1} holds {tubes[t].Length} layers, more than {LevelIds.Capacity}");
            }
        }

        var high = ids.Length == 0 ? 0 : Max(ids);
        if (high > LevelProgression.MaxColours)
        {
            problems.Add($"colour id {high} is past {LevelProgression.MaxColours}");
        }

        if (problems.Count > 0)
        {
            return problems;
        }

        var result = BoardSolver.Solve(tubes, nodeBudget);
        switch (result.Status)
        {
            case SolveStatus.Unsolvable:
                problems.Add("unsolvable without an extra tube");
                break;
            case SolveStatus.GaveUp:
                problems.Add($"unknown: the solver gave up after {result.NodesExpanded} positions, so solvability is not proved");
                break;
        }

        return problems;
    }

    private static int Max(ReadOnlySpan<int> ids)
    {
        var max = int.MinValue;
        foreach (var id in ids)
        {
            max = Math.Max(max, id);
        }

        return max;
    }
}
