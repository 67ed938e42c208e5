using Vialora.Levels;

namespace Vialora.Desktop;

/// <summary>What a hint search found for one position.</summary>
public enum HintKind
{
    /// <summary>The first pour of a solution is known.</summary>
    Pour,
    /// <summary>Every position reachable from here was searched: none is won.</summary>
    Stuck,
    /// <summary>The board is already won.</summary>
    Won,
    /// <summary>The budget ran out, the search was cancelled or the board is beyond the solver.</summary>
    Unknown,
}

/// <summary>The answer for one position; <see cref="Shortest"/> tells whether the pour starts a shortest solution.</summary>
public readonly record struct HintAnswer(HintKind Kind, int From, int To, bool Shortest, int Nodes);

/// <summary>The search behind the hint and the stuck check: any thread, bounded in solver work, cancellable.</summary>
public static class HintSearch
{
    /// <summary>Positions each search may expand; bounds the time a hint takes on the largest boards.</summary>
    public const int DefaultBudget = 60_000;

    /// <summary>Up to this many tubes each search gets the whole budget.</summary>
    public const int FullBudgetTubes = 16;

    /// <summary>
    /// A position's work grows with the pairs of tubes it tries, and its new positions with the tubes, each stored wider:
    /// wider boards expand fewer positions, so the search keeps to about the time and memory of a 16-tube board's and its
    /// store stays small enough to be kept for the next one.
    /// </summary>
    public static int Scaled(int budget, int tubes)
    {
        if (tubes <= FullBudgetTubes) return budget;
        var k = (double)FullBudgetTubes / tubes;
        return Math.Max(1, (int)(budget * k * k * k));
    }

    public static HintAnswer Find(IReadOnlyList<IReadOnlyList<int>> board, int budget = DefaultBudget, CancellationToken cancel = default)
    {
        try
        {
            if (BoardRules.IsWon(board)) return new HintAnswer(HintKind.Won, -1, -1, true, 0);
            budget = Scaled(budget, board.Count);
            var best = BoardSolver.SolveShortest(board, budget, cancel);
            var nodes = best.NodesExpanded;
            if (best.IsSolved && best.Moves.Count > 0) return new HintAnswer(HintKind.Pour, best.Moves[0].From, best.Moves[0].To, true, nodes);
            if (best.Status == SolveStatus.Unsolvable) return new HintAnswer(HintKind.Stuck, -1, -1, true, nodes);
            if (cancel.IsCancellationRequested) return new HintAnswer(HintKind.Unknown, -1, -1, false, nodes);
            // Too large to prove a shortest answer within the budget: the quick search still finds a way out, or proves there is none.
            var any = BoardSolver.Solve(board, budget, cancel);
            nodes += any.NodesExpanded;
            if (any.IsSolved && any.Moves.Count > 0) return new HintAnswer(HintKind.Pour, any.Moves[0].From, any.Moves[0].To, false, nodes);
            if (any.Status == SolveStatus.Unsolvable) return new HintAnswer(HintKind.Stuck, -1, -1, false, nodes);
            return new HintAnswer(HintKind.Unknown, -1, -1, false, nodes);
        }
        catch (ArgumentException)
        {
            // More tubes or colours than the solver packs: no hint rather than a wrong one.
            return new HintAnswer(HintKind.Unknown, -1, -1, false, 0);
        }
    }
}
