namespace Vialora.Levels;

/// <summary>The pour rule on plain boards (tubes bottom first). Slow and simple; the solver has its own packed copy.</summary>
public static class BoardRules
{
    public static bool CanPour(IReadOnlyList<IReadOnlyList<int>> tubes, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        if (from == to || (uint)from >= (uint)tubes.Count || (uint)to >= (uint)tubes.Count)
        {
            return false;
        }

        var source = tubes[from];
        var target = tubes[to];
        return source.Count > 0
            && target.Count < LevelIds.Capacity
            && (target.Count == 0 || target[^1] == source[^1]);
    }

    /// <summary>Returns the board after pouring; the input is left alone.</summary>
    /// <exception cref="InvalidOperationException">The pour is not allowed.</exception>
    public static int[][] Pour(IReadOnlyList<IReadOnlyList<int>> tubes, int from, int to)
    {
        if (!CanPour(tubes, from, to))
        {
            throw new InvalidOperationException($"Cannot pour {from} -> {to}.");
        }

        var board = tubes.Select(t => t.ToList()).ToArray();
        var source = board[from];
        var target = board[to];
        var colour = source[^1];
        var run = 0;
        while (run < source.Count && source[source.Count - 1 - run] == colour)
        {
            run++;
        }

        var moved = Math.Min(run, LevelIds.Capacity - target.Count);
        source.RemoveRange(source.Count - moved, moved);
        target.AddRange(Enumerable.Repeat(colour, moved));
        return board.Select(t => t.ToArray()).ToArray();
    }

    public static bool IsWon(IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        return tubes.All(t => t.Count == 0 || (t.Count == LevelIds.Capacity && t.All(c => c == t[0])));
    }

    /// <summary>Plays the moves in order; throws on the first one that is not allowed.</summary>
    public static int[][] Play(IReadOnlyList<IReadOnlyList<int>> tubes, IEnumerable<Move> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        var board = tubes.Select(t => t.ToArray()).ToArray();
        foreach (var move in moves)
        {
            board = Pour(board, move.From, move.To);
        }

        return board;
    }
}
