namespace Vialora.Levels.Tests;

/// <summary>Small helpers for writing boards in tests: tubes bottom first, as the library takes them.</summary>
internal static class Boards
{
    public static int[][] Of(params int[][] tubes) => tubes;

    public static int[][] WithExtraTube(int[][] tubes) => [.. tubes, []];

    public static int ColourCount(int[][] tubes) => tubes.SelectMany(t => t).Distinct().Count();

    /// <summary>A canonical text of a board up to tube order, for the brute-force reference.</summary>
    public static string Canonical(IEnumerable<IReadOnlyList<int>> tubes) =>
        string.Join("|", tubes.Select(t => string.Join(",", t)).Order(StringComparer.Ordinal));

    /// <summary>
    /// Shortest solution length by plain breadth-first search over <see cref="BoardRules"/>: slow, obviously right, and
    /// the reference the packed solver is checked against. Null when no won board is reachable.
    /// </summary>
    public static int? BruteForceShortest(int[][] start)
    {
        if (BoardRules.IsWon(start))
        {
            return 0;
        }

        var seen = new HashSet<string> { Canonical(start) };
        var frontier = new List<int[][]> { start };
        for (var depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<int[][]>();
            foreach (var board in frontier)
            {
                foreach (var child in Children(board))
                {
                    if (BoardRules.IsWon(child))
                    {
                        return depth;
                    }

                    if (seen.Add(Canonical(child)))
                    {
                        next.Add(child);
                    }
                }
            }

            frontier = next;
        }

        return null;
    }

    /// <summary>Every reachable board (up to tube order) and whether a won board can still be reached from it.</summary>
    public static (int Positions, int Dead) BruteForceDeadEnds(int[][] start)
    {
        var edges = new Dictionary<string, List<string>>();
        var won = new HashSet<string>();
        var queue = new Queue<int[][]>();
        queue.Enqueue(start);
        edges[Canonical(start)] = [];
        while (queue.TryDequeue(out var board))
        {
            var key = Canonical(board);
            if (BoardRules.IsWon(board))
            {
                won.Add(key);
                continue;
            }

            foreach (var child in Children(board))
            {
                var childKey = Canonical(child);
                if (childKey == key)
                {
                    continue;
                }

                edges[key].Add(childKey);
                if (!edges.ContainsKey(childKey))
                {
                    edges[childKey] = [];
                    queue.Enqueue(child);
                }
            }
        }

        var live = new HashSet<string>(won);
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (key, children) in edges)
            {
                if (!live.Contains(key) && children.Any(live.Contains))
                {
                    live.Add(key);
                    changed = true;
                }
            }
        }

        return (edges.Count, edges.Count - live.Count);
    }

    public static IEnumerable<int[][]> Children(int[][] board)
    {
        for (var from = 0; from < board.Length; from++)
        {
            for (var to = 0; to < board.Length; to++)
            {
                if (BoardRules.CanPour(board, from, to))
                {
                    yield return BoardRules.Pour(board, from, to);
                }
            }
        }
    }

    /// <summary>
    /// A random small board: <paramref name="colours"/> colours of 4 layers each (one colour short by
    /// <paramref name="missing"/> layers when asked), scattered over <paramref name="tubeCount"/> tubes (at least one a colour) of at most 4.
    /// </summary>
    public static int[][] Random(Random random, int colours, int tubeCount, int missing = 0)
    {
        var layers = Enumerable.Range(0, (colours * 4) - missing).Select(i => 1 + (i / 4)).OrderBy(_ => random.Next()).ToList();
        var tubes = Enumerable.Range(0, Math.Max(tubeCount, colours)).Select(_ => new List<int>()).ToArray();
        foreach (var layer in layers)
        {
            var open = tubes.Where(t => t.Count < 4).ToArray();
            open[random.Next(open.Length)].Add(layer);
        }

        return [.. tubes.Select(t => t.ToArray())];
    }
}
