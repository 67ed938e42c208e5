namespace Vialora.Levels;

/// <summary>The fewest pours that solve a board, or the fewest found when the exact search ran out of budget.</summary>
/// <param name="Pours">length of the shortest solution found</param>
/// <param name="Proved">no shorter solution exists; false when the exact search stopped at its budget</param>
public readonly record struct FewestPours(int Pours, bool Proved)
{
    public const int MaxTubes = 16;

    /// <summary>
    /// A quick greedy search finds some solution, then A* looks for a shorter one within
    /// <paramref name="nodeBudget"/> positions. Null when the board is unsolvable or even the greedy search gave up.
    /// Safe on any thread: each search rents its own store.
    /// </summary>
    /// <exception cref="ArgumentException">More than <see cref="MaxTubes"/> tubes, more than 4 layers in a tube, or more than 15 colours.</exception>
    public static FewestPours? Find(IReadOnlyList<IReadOnlyList<int>> tubes, int nodeBudget, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(tubes);

        // A wider board's exact search takes far more memory and time than a par is worth: such boards have none.
        if (tubes.Count > MaxTubes)
        {
            throw new ArgumentException($"Fewest pours are searched on at most {MaxTubes} tubes; this board has {tubes.Count}.", nameof(tubes));
        }

        var search = PackedSearch.Create(tubes);
        if (search is null)
        {
            return null;
        }

        var any = search.Run(shortest: false, nodeBudget, int.MaxValue, withMoves: false, cancel);
        if (!any.IsSolved)
        {
            return null;
        }

        if (any.Length <= 1)
        {
            return new FewestPours(any.Length, true);
        }

        var best = search.Run(shortest: true, nodeBudget, any.Length, withMoves: false, cancel);
        return best.Status switch
        {
            SolveStatus.Solved => new FewestPours(best.Length, true),

            // Nothing shorter than the greedy answer exists.
            SolveStatus.Unsolvable => new FewestPours(any.Length, true),
            _ => new FewestPours(any.Length, false),
        };
    }
}
