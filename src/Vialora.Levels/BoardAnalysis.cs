namespace Vialora.Levels;

/// <summary>
/// What the whole reachable position graph of a board looks like, counted on positions up to tube order (the same
/// positions the solver searches).
/// </summary>
/// <param name="Complete">False when the budget ran out first; the counts then cover only what was seen.</param>
/// <param name="Positions">Positions reachable from the start, the start included.</param>
/// <param name="DeadPositions">
/// Reachable positions from which no won position can be reached any more. Positions left unexplored by an incomplete run
/// count as live, so then this is a lower bound.
/// </param>
/// <param name="Starts">Different positions one pour from the start leads to, leaving out pours that change nothing.</param>
/// <param name="DeadStarts">Of <paramref name="Starts"/>, those that are dead: an opening pour that loses the level.</param>
public readonly record struct ReachStats(bool Complete, int Positions, int DeadPositions, int Starts, int DeadStarts)
{
    /// <summary>Share of reachable positions that are dead ends.</summary>
    public double DeadShare => Positions == 0 ? 0 : (double)DeadPositions / Positions;
}

/// <summary>How much one more empty tube helps a board: shortest solutions and dead ends, without and with it.</summary>
/// <param name="Shortest">Shortest solution as given; null when unsolvable or the search gave up.</param>
/// <param name="ShortestWithExtraTube">The same with one more empty tube at the end.</param>
public readonly record struct ExtraTubeEffect(int? Shortest, int? ShortestWithExtraTube, ReachStats Without, ReachStats With)
{
    /// <summary>Pours the extra tube saves on a shortest solution; null unless both lengths are known.</summary>
    public int? PoursSaved => Shortest - ShortestWithExtraTube;

    /// <summary>
    /// The bar for the level that teaches the extra tube: both graphs counted in full; the extra tube saves at least
    /// <see cref="MinPoursSaved"/> pours; without it at least <see cref="MinDeadPercentWithout"/>% of reachable positions are
    /// dead ends and at least half of the opening pours lose; with it at most <see cref="MaxDeadPercentWith"/>% are, and no
    /// opening pour loses.
    /// </summary>
    public bool ClearlyHelps =>
        Without.Complete && With.Complete && PoursSaved >= MinPoursSaved
        && Without.DeadPositions * 100L >= MinDeadPercentWithout * (long)Without.Positions
        && With.DeadPositions * 100L <= MaxDeadPercentWith * (long)With.Positions
        && 2 * Without.DeadStarts >= Without.Starts && With.DeadStarts == 0;

    public const int MinPoursSaved = 2;
    public const int MinDeadPercentWithout = 40;
    public const int MaxDeadPercentWith = 2;
}

/// <summary>Counts of the position graph: how forgiving a board is, beyond its shortest solution.</summary>
public static class BoardAnalysis
{
    /// <summary>Enough for every board of up to about 8 colours the generator makes with one or two empty tubes.</summary>
    public const int DefaultPositionBudget = 2_000_000;

    /// <summary>
    /// Visits every position reachable from <paramref name="tubes"/> (stopping once <paramref name="positionBudget"/> are
    /// stored) and counts those from which the board can no longer be won.
    /// </summary>
    /// <exception cref="ArgumentException">More than 16 tubes, more than 4 layers in a tube, or more than 15 colours.</exception>
    public static ReachStats Explore(IReadOnlyList<IReadOnlyList<int>> tubes, int positionBudget = DefaultPositionBudget)
    {
        var search = PackedSearch.Create(tubes);

        // Colour counts that can never fill whole tubes: the start is dead, and nothing needs searching to know it.
        return search is null ? new ReachStats(true, 1, 1, 0, 0) : search.Explore(positionBudget);
    }

    /// <summary>Shortest solutions and dead ends of <paramref name="tubes"/> as given and with one more empty tube.</summary>
    /// <exception cref="ArgumentException">More than 15 tubes, more than 4 layers in a tube, or more than 15 colours.</exception>
    public static ExtraTubeEffect ExtraTube(
        IReadOnlyList<IReadOnlyList<int>> tubes,
        int nodeBudget = BoardSolver.DefaultNodeBudget,
        int positionBudget = DefaultPositionBudget)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        IReadOnlyList<int>[] withTube = [.. tubes, Array.Empty<int>()];
        return new ExtraTubeEffect(
            Length(tubes, nodeBudget),
            Length(withTube, nodeBudget),
            Explore(tubes, positionBudget),
            Explore(withTube, positionBudget));
    }

    private static int? Length(IReadOnlyList<IReadOnlyList<int>> tubes, int nodeBudget)
    {
        var result = BoardSolver.ShortestLength(tubes, nodeBudget);
        return result.IsSolved ? result.Length : null;
    }
}
