using System.Runtime.CompilerServices;

namespace Vialora.Levels;

/// <summary>
/// Best-first search over packed boards. Tubes are interchangeable, so a position is kept with its codes
/// sorted; empty tubes sort first. Moves are found on sorted positions and mapped back to screen order at the end.
/// </summary>
internal sealed class PackedSearch
{
    private const int TieBits = 16;

    /// <summary>Positions stored at most, about a gigabyte up to 16 tubes; past it a search gives up whatever its node budget.</summary>
    public const int MaxStoredPositions = 1 << 24;

    private const long MaxStoredBytes = 1L << 30;

    private readonly ushort[] _start;
    private readonly int[] _need;
    private readonly int _colours;

    private PackedSearch(ushort[] start, int[] need, int colours)
    {
        _start = start;
        _need = need;
        _colours = colours;
    }

    /// <summary>Packs a board; null when some colour can never fill whole tubes, so there is nothing to search.</summary>
    public static PackedSearch? Create(IReadOnlyList<IReadOnlyList<int>> tubes)
    {
        ArgumentNullException.ThrowIfNull(tubes);
        if (tubes.Count > BoardSolver.MaxTubes)
        {
            throw new ArgumentException($"The solver handles at most {BoardSolver.MaxTubes} tubes; this board has {tubes.Count}.", nameof(tubes));
        }

        // Colours are renumbered 1..K in order of appearance: any int is a colour to the rules, the packing needs nibbles.
        Span<int> seen = stackalloc int[TubeCode.MaxColour + 1];
        Span<int> counts = stackalloc int[TubeCode.MaxColour + 1];
        counts.Clear();
        var colours = 0;
        var start = new ushort[tubes.Count];
        Span<int> layers = stackalloc int[LevelIds.Capacity];
        for (var t = 0; t < tubes.Count; t++)
        {
            var tube = tubes[t];
            if (tube.Count > LevelIds.Capacity)
            {
                throw new ArgumentException($"Tube {t} holds {tube.Count} layers; a tube holds at most {LevelIds.Capacity}.", nameof(tubes));
            }

            for (var i = 0; i < tube.Count; i++)
            {
                var index = seen[1..(colours + 1)].IndexOf(tube[i]) + 1;
                if (index == 0)
                {
                    if (colours == TubeCode.MaxColour)
                    {
                        throw new ArgumentException($"The solver handles at most {TubeCode.MaxColour} colours.", nameof(tubes));
                    }

                    index = ++colours;
                    seen[index] = tube[i];
                }

                counts[index]++;
                layers[i] = index;
            }

            start[t] = TubeCode.FromLayers(layers[..tube.Count]);
        }

        var need = new int[TubeCode.MaxColour + 1];
        for (var c = 1; c <= colours; c++)
        {
            if (counts[c] % LevelIds.Capacity != 0)
            {
                return null;
            }

            need[c] = counts[c] / LevelIds.Capacity;
        }

        return new PackedSearch(start, need, colours);
    }

    public int StartLowerBound()
    {
        Span<int> bottoms = stackalloc int[TubeCode.MaxColour + 1];
        return Heuristic(_start, bottoms, TubeCode.Table);
    }

    /// <summary>
    /// With <paramref name="shortest"/> this is A*: the heuristic is consistent (one pour lowers it by at most one), so the
    /// first solution found is a shortest one. Without, it is greedy on the heuristic, which finds some solution fast.
    /// Positions whose lower bound reaches <paramref name="lengthLimit"/> are dropped; Unsolvable then means "none shorter".
    /// </summary>
    /// <param name="cancel">Checked every thousand positions; a cancelled search gives up.</param>
    public SearchOutcome Run(bool shortest, int nodeBudget, int lengthLimit, bool withMoves, CancellationToken cancel = default)
    {
        var scratch = SearchScratch.Rent(_start.Length);
        try
        {
            return Run(scratch, shortest, nodeBudget, lengthLimit, withMoves, cancel);
        }
        finally
        {
            scratch.Return();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SearchOutcome Run(SearchScratch nodes, bool shortest, int nodeBudget, int lengthLimit, bool withMoves, CancellationToken cancel)
    {
        var info = TubeCode.Table;
        var n = _start.Length;
        Span<ushort> board = stackalloc ushort[n];
        Span<ushort> child = stackalloc ushort[n];
        Span<int> bottoms = stackalloc int[TubeCode.MaxColour + 1];

        _start.CopyTo(board);
        board.Sort();
        var rootH = Heuristic(board, bottoms, info);
        if (rootH == 0)
        {
            return new SearchOutcome(SolveStatus.Solved, 0, 0, []);
        }

        if (rootH >= lengthLimit)
        {
            return new SearchOutcome(SolveStatus.Unsolvable, 0, 0, null);
        }

        // Wide boards take more bytes a position, so fewer of them fit in the same memory.
        var maxStored = (int)Math.Min(MaxStoredPositions, MaxStoredBytes / ((2 * n) + 25));
        nodes.Push(nodes.Add(board, SearchScratch.Hash(board), -1, 0), Priority(shortest, 0, rootH));
        var expanded = 0;
        while (nodes.TryPop(out var node))
        {
            if (nodes.IsClosed(node))
            {
                continue;
            }

            // Each expansion can store up to n * (n - 1) new positions, so the budget alone does not bound memory.
            if (expanded >= nodeBudget || nodes.Count >= maxStored || ((expanded & 1023) == 0 && cancel.IsCancellationRequested))
            {
                return new SearchOutcome(SolveStatus.GaveUp, 0, expanded, null);
            }

            nodes.Close(node);
            expanded++;
            nodes.Board(node).CopyTo(board);
            var g = nodes.Depth(node) + 1;
            var baseH = Heuristic(board, bottoms, info);

            // Empties sort first, and they are interchangeable: only ever pour into the first one.
            var firstEmpty = board[0] == 0 ? 0 : -1;
            for (var from = 0; from < n; from++)
            {
                var a = info[board[from]];
                if (a == 0)
                {
                    continue;
                }

                // A whole single-colour tube into an empty one only swaps two tubes.
                var wholeRun = TubeCode.Runs(a) == 1;
                for (var to = 0; to < n; to++)
                {
                    var b = info[board[to]];
                    if (to == from || (b == 0 ? to != firstEmpty || wholeRun : !TubeCode.CanPour(a, b)))
                    {
                        continue;
                    }

                    board.CopyTo(child);
                    TubeCode.Pour(ref child[from], ref child[to], a, b);

                    // Only two tubes changed, so update the parent's estimate instead of recounting.
                    var a2 = info[child[from]];
                    var b2 = info[child[to]];
                    var h = baseH - TubeCode.Runs(a) + TubeCode.Runs(b2) + (a2 == 0 ? 1 : TubeCode.Runs(a2)) - (b == 0 ? 1 : TubeCode.Runs(b));
                    var colour = TubeCode.Top(a);
                    if (a2 == 0 && bottoms[colour] > _need[colour])
                    {
                        h--;
                    }
                    else if (b == 0 && bottoms[colour] >= _need[colour])
                    {
                        h++;
                    }

                    SortNearlySorted(child);
                    if (g + h >= lengthLimit)
                    {
                        continue;
                    }

                    var hash = SearchScratch.Hash(child);
                    var seen = nodes.Find(child, hash);
                    if (seen >= 0)
                    {
                        if (shortest && g < nodes.Depth(seen) && !nodes.IsClosed(seen))
                        {
                            nodes.Reparent(seen, node, g);
                            nodes.Push(seen, Priority(shortest, g, h));
                        }

                        continue;
                    }

                    var added = nodes.Add(child, hash, node, g);

                    // For A* a won child of a node with the least f is already shortest: nothing open can beat f.
                    if (h == 0)
                    {
                        return new SearchOutcome(SolveStatus.Solved, g, expanded, withMoves ? Replay(nodes, added) : null);
                    }

                    nodes.Push(added, Priority(shortest, g, h));
                }
            }
        }

        return new SearchOutcome(SolveStatus.Unsolvable, 0, expanded, null);
    }

    /// <summary>
    /// Breadth-first over every reachable position, then backwards from the won ones. Positions left unexpanded when the
    /// budget runs out count as live, so the dead count of an incomplete run is a lower bound.
    /// </summary>
    /// <exception cref="ArgumentException">More than <see cref="BoardKey.MaxTubes"/> tubes.</exception>
    public ReachStats Explore(int positionBudget)
    {
        var info = TubeCode.Table;
        var n = _start.Length;
        if (n > BoardKey.MaxTubes)
        {
            throw new ArgumentException($"Counting every position handles at most {BoardKey.MaxTubes} tubes; this board has {n}.");
        }

        Span<ushort> board = stackalloc ushort[n];
        Span<ushort> child = stackalloc ushort[n];
        Span<int> bottoms = stackalloc int[TubeCode.MaxColour + 1];
        _start.CopyTo(board);
        board.Sort();

        var index = new Dictionary<BoardKey, int>();
        var keys = new List<BoardKey>();
        var won = new List<bool>();
        var edgeFrom = new List<int>();
        var edgeTo = new List<int>();
        var startKey = BoardKey.Pack(board);
        index.Add(startKey, 0);
        keys.Add(startKey);
        won.Add(Heuristic(board, bottoms, info) == 0);
        var expanded = 0;
        for (; expanded < keys.Count && keys.Count < positionBudget; expanded++)
        {
            if (won[expanded])
            {
                continue;
            }

            keys[expanded].Unpack(board);
            var firstEmpty = board[0] == 0 ? 0 : -1;
            for (var from = 0; from < n; from++)
            {
                var a = info[board[from]];
                if (a == 0)
                {
                    continue;
                }

                var wholeRun = TubeCode.Runs(a) == 1;
                for (var to = 0; to < n; to++)
                {
                    var b = info[board[to]];
                    if (to == from || (b == 0 ? to != firstEmpty || wholeRun : !TubeCode.CanPour(a, b)))
                    {
                        continue;
                    }

                    board.CopyTo(child);
                    TubeCode.Pour(ref child[from], ref child[to], a, b);
                    SortNearlySorted(child);
                    var key = BoardKey.Pack(child);
                    if (!index.TryGetValue(key, out var target))
                    {
                        target = keys.Count;
                        index.Add(key, target);
                        keys.Add(key);
                        won.Add(Heuristic(child, bottoms, info) == 0);
                    }

                    edgeFrom.Add(expanded);
                    edgeTo.Add(target);
                }
            }
        }

        var count = keys.Count;
        var complete = expanded == count;

        // Reverse edges in compressed rows: predecessors of node v are in preds[rowStart[v]..rowStart[v + 1]].
        var rowStart = new int[count + 1];
        foreach (var to in edgeTo)
        {
            rowStart[to + 1]++;
        }

        for (var v = 0; v < count; v++)
        {
            rowStart[v + 1] += rowStart[v];
        }

        var fill = (int[])rowStart.Clone();
        var preds = new int[edgeTo.Count];
        for (var e = 0; e < edgeTo.Count; e++)
        {
            preds[fill[edgeTo[e]]++] = edgeFrom[e];
        }

        var live = new bool[count];
        var queue = new Queue<int>();
        for (var v = 0; v < count; v++)
        {
            if (won[v] || v >= expanded)
            {
                live[v] = true;
                queue.Enqueue(v);
            }
        }

        while (queue.TryDequeue(out var v))
        {
            for (var e = rowStart[v]; e < rowStart[v + 1]; e++)
            {
                if (!live[preds[e]])
                {
                    live[preds[e]] = true;
                    queue.Enqueue(preds[e]);
                }
            }
        }

        var dead = live.Count(l => !l);
        var starts = new HashSet<int>();
        for (var e = 0; e < edgeFrom.Count && edgeFrom[e] == 0; e++)
        {
            if (edgeTo[e] != 0)
            {
                starts.Add(edgeTo[e]);
            }
        }

        return new ReachStats(complete, count, dead, starts.Count, starts.Count(s => !live[s]));
    }

    private static long Priority(bool shortest, int g, int h)
    {
        // Ties go to the deeper position: it is closer to being done for the same estimate.
        var tie = (1 << TieBits) - 1 - Math.Min(g, (1 << TieBits) - 1);
        return ((long)(shortest ? g + h : h) << TieBits) | (long)tie;
    }

    /// <summary>Insertion sort: after one pour only two codes are out of place, so this is close to a single pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortNearlySorted(Span<ushort> codes)
    {
        for (var i = 1; i < codes.Length; i++)
        {
            var value = codes[i];
            var j = i - 1;
            while (j >= 0 && codes[j] > value)
            {
                codes[j + 1] = codes[j];
                j--;
            }

            codes[j + 1] = value;
        }
    }

    /// <summary>
    /// Pours still needed, at least: each run above a tube's bottom run must be poured off once, and a colour
    /// that sits at the bottom of more tubes than it will fill must leave some of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Heuristic(ReadOnlySpan<ushort> board, Span<int> bottoms, uint[] info)
    {
        bottoms.Clear();
        var h = 0;
        foreach (var code in board)
        {
            var i = info[code];
            if (i != 0)
            {
                h += TubeCode.Runs(i) - 1;
                bottoms[TubeCode.Bottom(i)]++;
            }
        }

        for (var c = 1; c <= _colours; c++)
        {
            if (bottoms[c] > _need[c])
            {
                h += bottoms[c] - _need[c];
            }
        }

        return h;
    }

    /// <summary>Turns the chain of sorted positions into moves between tubes in screen order.</summary>
    private Move[] Replay(SearchScratch nodes, int goal)
    {
        var chain = new List<int>();
        for (var node = goal; node > 0; node = nodes.Parent(node))
        {
            chain.Add(node);
        }

        chain.Reverse();
        var board = (ushort[])_start.Clone();
        var moves = new Move[chain.Count];
        for (var step = 0; step < chain.Count; step++)
        {
            moves[step] = FindMove(board, nodes.Board(chain[step]));
            var (from, to) = (moves[step].From, moves[step].To);
            TubeCode.Pour(ref board[from], ref board[to], TubeCode.Table[board[from]], TubeCode.Table[board[to]]);
        }

        return moves;
    }

    private static Move FindMove(ushort[] board, ReadOnlySpan<ushort> want)
    {
        Span<ushort> child = stackalloc ushort[board.Length];
        for (var from = 0; from < board.Length; from++)
        {
            for (var to = 0; to < board.Length; to++)
            {
                var (a, b) = (TubeCode.Table[board[from]], TubeCode.Table[board[to]]);
                if (from == to || !TubeCode.CanPour(a, b))
                {
                    continue;
                }

                board.CopyTo(child);
                TubeCode.Pour(ref child[from], ref child[to], a, b);
                child.Sort();
                if (child.SequenceEqual(want))
                {
                    return new Move(from, to);
                }
            }
        }

        throw new InvalidOperationException("No pour leads to the next position of the solution.");
    }
}
