namespace Vialora.Levels;

/// <summary>Exact search over boards of tubes (bottom first), with every pour the game allows.</summary>
public static class BoardSolver
{
    /// <summary>The widest board the game shows: 40 tubes from a file and 4 extra ones.</summary>
    public const int MaxTubes = 44;

    /// <summary>Far more than any level the generator makes needs, and bounded so a hostile file cannot eat all memory.</summary>
    public const int DefaultNodeBudget = 4_000_000;

    /// <summary>
    /// Pours that any solution needs at least; 0 only for a won board. Null when some colour can never fill whole tubes.
    /// </summary>
    public static int? LowerBound(IReadOnlyList<IReadOnlyList<int>> tubes) => PackedSearch.Create(tubes)?.StartLowerBound();

    /// <summary>Finds some solution, or searches every reachable position to prove there is none.</summary>
    /// <exception cref="ArgumentException">More than 44 tubes, more than 4 layers in a tube, or more than 15 colours.</exception>
    /// <param name="cancel">A cancelled search gives up.</param>
    public static SolveResult Solve(IReadOnlyList<IReadOnlyList<int>> tubes, int nodeBudget = DefaultNodeBudget, CancellationToken cancel = default)
    {
        var search = PackedSearch.Create(tubes);
        return search is null
            ? new SolveResult(SolveStatus.Unsolvable, [], 0)
            : search.Run(shortest: false, nodeBudget, int.MaxValue, withMoves: true, cancel).ToResult();
    }

    /// <summary>
    /// Finds a shortest solution. A quick greedy search runs first: it proves unsolvable boards cheaply and
    /// bounds the exact search. Each of the two searches gets <paramref name="nodeBudget"/>.
    /// </summary>
    /// <exception cref="ArgumentException">More than 44 tubes, more than 4 layers in a tube, or more than 15 colours.</exception>
    /// <param name="cancel">A cancelled search gives up.</param>
    public static SolveResult SolveShortest(IReadOnlyList<IReadOnlyList<int>> tubes, int nodeBudget = DefaultNodeBudget, CancellationToken cancel = default) =>
        Shortest(tubes, nodeBudget, withMoves: true, cancel).ToResult();

    /// <summary>Like <see cref="SolveShortest"/> but skips working out the moves.</summary>
    internal static SearchOutcome ShortestLength(IReadOnlyList<IReadOnlyList<int>> tubes, int nodeBudget) =>
        Shortest(tubes, nodeBudget, withMoves: false, default);

    private static SearchOutcome Shortest(IReadOnlyList<IReadOnlyList<int>> tubes, int nodeBudget, bool withMoves, CancellationToken cancel)
    {
        var search = PackedSearch.Create(tubes);
        if (search is null)
        {
            return new SearchOutcome(SolveStatus.Unsolvable, 0, 0, null);
        }

        var any = search.Run(shortest: false, nodeBudget, int.MaxValue, withMoves, cancel);
        if (!any.IsSolved || any.Length <= 1)
        {
            return any;
        }

        var best = search.Run(shortest: true, nodeBudget, any.Length, withMoves, cancel);
        var nodes = any.Nodes + best.Nodes;
        return best.Status switch
        {
            SolveStatus.Solved => best with { Nodes = nodes },

            // Nothing shorter than the greedy answer exists, so that one is shortest.
            SolveStatus.Unsolvable => any with { Nodes = nodes },
            _ => new SearchOutcome(SolveStatus.GaveUp, 0, nodes, null),
        };
    }
}
