namespace Vialora.Levels;

/// <summary>
/// Makes the level for a number: random deals from a PRNG seeded by the number, kept only when the solver proves them
/// solvable as dealt (no extra tube) and their shortest solution falls in the band of <see cref="LevelProgression"/>.
/// Work is bounded in solver nodes, not time, so the result never depends on the machine.
/// </summary>
public static class LevelGenerator
{
    private const int MaxDeals = 400;
    private const int NodesPerSearch = 20_000;
    private const int NodesPerLevel = 400_000;
    private const int MaxMutations = 6_000;

    /// <summary>Positions counted per board when checking the extra-tube lesson; its boards have a few thousand.</summary>
    private const int LessonPositions = 200_000;

    /// <summary>Flat ids (see <see cref="LevelIds"/>) of level <paramref name="levelNumber"/>.</summary>
    public static int[] Generate(int levelNumber)
    {
        var parameters = LevelProgression.For(levelNumber);
        if (levelNumber == 1)
        {
            return [0, 0, 1, 1, 0, 0, 1, 1];
        }

        var random = new SplitMix64(0x5649414C4F5241UL ^ ((ulong)levelNumber * 0xD1B54A32D192ED03UL));
        var tubes = parameters.MinExtraTubeGain > 0
            ? Tighten(parameters, ref random)
            : PickDeal(parameters, ref random);
        return LevelIds.Encode(tubes);
    }

    /// <summary>Flat ids of a board dealt for <paramref name="parameters"/> from <paramref name="seed"/> (a level of no number).</summary>
    internal static int[] Generate(LevelParameters parameters, ulong seed)
    {
        var random = new SplitMix64(seed);
        return LevelIds.Encode(PickDeal(parameters, ref random));
    }

    /// <summary>
    /// Deals until one lands in the band; past the budget, the solvable deal closest to the band. When no deal is solvable,
    /// the same with one more empty tube while the board stays within <see cref="LevelProgression.MaxTubes"/>, and last
    /// a board scrambled backwards from a won one, which is solvable by construction.
    /// </summary>
    private static int[][] PickDeal(LevelParameters parameters, ref SplitMix64 random)
    {
        for (var empty = parameters.EmptyTubes; parameters.Colours + empty <= LevelProgression.MaxTubes; empty++)
        {
            var best = BestDeal(parameters with { EmptyTubes = empty }, ref random);
            if (best is not null)
            {
                return best;
            }
        }

        return Scramble(parameters.Colours, Math.Max(2, parameters.EmptyTubes), parameters.MaxMoves, ref random);
    }

    /// <summary>The deal closest to the band of <paramref name="parameters"/>; null when none proved solvable within budget.</summary>
    private static int[][]? BestDeal(LevelParameters parameters, ref SplitMix64 random)
    {
        int[][]? best = null;
        var bestMiss = int.MaxValue;
        var nodes = 0;
        for (var deal = 0; deal < MaxDeals && (nodes < NodesPerLevel || best is null); deal++)
        {
            var tubes = Deal(parameters, ref random);
            var (length, spent) = ShortestLength(tubes);
            nodes += spent;
            if (length is null)
            {
                continue;
            }

            var miss = length < parameters.MinMoves ? parameters.MinMoves - length.Value
                : length > parameters.MaxMoves ? length.Value - parameters.MaxMoves
                : 0;
            if (miss < bestMiss)
            {
                best = tubes;
                bestMiss = miss;
                if (miss == 0)
                {
                    break;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// The level that teaches the extra tube. Random deals that need one empty tube are almost never solved shorter with a
    /// second, so climb: swap two layers and keep the swap while the board stays solvable in its band and the pours a
    /// second empty tube saves do not drop, until <see cref="ExtraTubeEffect.ClearlyHelps"/> holds.
    /// </summary>
    private static int[][] Tighten(LevelParameters parameters, ref SplitMix64 random)
    {
        var board = PickDeal(parameters with { MinExtraTubeGain = 0 }, ref random);
        var length = ShortestLength(board).Length ?? 0;
        var withTube = ShortestLength(WithExtraTube(board)).Length ?? length;
        var gain = length - withTube;
        var done = gain >= parameters.MinExtraTubeGain && IsLesson(board, length, withTube);
        var filled = parameters.Colours;
        for (var i = 0; i < MaxMutations && !done; i++)
        {
            var a = random.Below(filled * LevelIds.Capacity);
            var b = random.Below(filled * LevelIds.Capacity);
            var (ta, sa, tb, sb) = (a / LevelIds.Capacity, a % LevelIds.Capacity, b / LevelIds.Capacity, b % LevelIds.Capacity);
            if (ta == tb || board[ta][sa] == board[tb][sb])
            {
                continue;
            }

            var next = board.Select(t => t.ToArray()).ToArray();
            (next[ta][sa], next[tb][sb]) = (next[tb][sb], next[ta][sa]);
            if (HasSolvedTube(next))
            {
                continue;
            }

            var nextLength = ShortestLength(next).Length;
            if (nextLength is null || nextLength < parameters.MinMoves || nextLength > parameters.MaxMoves

                // A second tube cannot save more than the pours above the lower bound; skip the second search when that is too few.
                || nextLength - BoardSolver.LowerBound(next) < gain)
            {
                continue;
            }

            var nextWithTube = ShortestLength(WithExtraTube(next)).Length;
            if (nextWithTube is null || nextLength - nextWithTube < gain)
            {
                continue;
            }

            board = next;
            (length, withTube) = (nextLength.Value, nextWithTube.Value);
            gain = length - withTube;
            done = gain >= parameters.MinExtraTubeGain && IsLesson(board, length, withTube);
        }

        return board;
    }

    private static bool IsLesson(int[][] board, int length, int withTube) =>
        new ExtraTubeEffect(
            length,
            withTube,
            BoardAnalysis.Explore(board, LessonPositions),
            BoardAnalysis.Explore(WithExtraTube(board), LessonPositions)).ClearlyHelps;

    /// <summary>
    /// A won board of <paramref name="colours"/> full tubes and <paramref name="empty"/> empty ones, then
    /// <paramref name="steps"/> random pours played backwards. Each backward step is the exact reverse of a legal pour,
    /// so the board is solvable by construction, in at most <paramref name="steps"/> pours.
    /// </summary>
    internal static int[][] Scramble(int colours, int empty, int steps, ref SplitMix64 random)
    {
        var tubes = new List<int>[colours + empty];
        for (var t = 0; t < tubes.Length; t++)
        {
            tubes[t] = t < colours ? [.. Enumerable.Repeat(t + 1, LevelIds.Capacity)] : [];
        }

        var options = new List<(int Source, int Target, int Layers)>();
        for (var step = 0; step < steps; step++)
        {
            // Undoing "pour k layers from target into source": take k of source's top run back onto target. That pour moved
            // exactly k layers only if k was target's whole top run (target empty or topped by another colour) and it was
            // legal only if source, after the undo, is empty or tops the same colour.
            options.Clear();
            for (var source = 0; source < tubes.Length; source++)
            {
                var from = tubes[source];
                if (from.Count == 0)
                {
                    continue;
                }

                var colour = from[^1];
                var run = 1;
                while (run < from.Count && from[from.Count - 1 - run] == colour)
                {
                    run++;
                }

                for (var target = 0; target < tubes.Length; target++)
                {
                    var to = tubes[target];
                    if (target == source || (to.Count > 0 && to[^1] == colour))
                    {
                        continue;
                    }

                    for (var k = 1; k <= run && to.Count + k <= LevelIds.Capacity; k++)
                    {
                        // Moving a whole one-colour tube into an empty one only swaps them: no step at all.
                        var wholeTube = k == from.Count;
                        if ((k < run || wholeTube) && !(wholeTube && run == from.Count && to.Count == 0))
                        {
                            options.Add((source, target, k));
                        }
                    }
                }
            }

            if (options.Count == 0)
            {
                break;
            }

            var (s, d, layers) = options[random.Below(options.Count)];
            tubes[d].AddRange(Enumerable.Repeat(tubes[s][^1], layers));
            tubes[s].RemoveRange(tubes[s].Count - layers, layers);
        }

        return [.. tubes.Select(t => t.ToArray())];
    }

    /// <summary>The shortest solution length, null when unsolvable or over budget, and the nodes it took.</summary>
    private static (int? Length, int Nodes) ShortestLength(int[][] tubes)
    {
        var result = BoardSolver.ShortestLength(tubes, NodesPerSearch);
        return (result.IsSolved ? result.Length : null, result.Nodes);
    }

    private static int[][] Deal(LevelParameters parameters, ref SplitMix64 random)
    {
        var layers = new int[parameters.Colours * LevelIds.Capacity];
        while (true)
        {
            for (var i = 0; i < layers.Length; i++)
            {
                layers[i] = 1 + (i / LevelIds.Capacity);
            }

            for (var i = layers.Length - 1; i > 0; i--)
            {
                var j = random.Below(i + 1);
                (layers[i], layers[j]) = (layers[j], layers[i]);
            }

            var tubes = new int[parameters.Colours + parameters.EmptyTubes][];
            for (var t = 0; t < tubes.Length; t++)
            {
                tubes[t] = t < parameters.Colours ? layers[(t * LevelIds.Capacity)..((t + 1) * LevelIds.Capacity)] : [];
            }

            if (!HasSolvedTube(tubes))
            {
                return tubes;
            }
        }
    }

    private static bool HasSolvedTube(int[][] tubes) =>
        tubes.Any(t => t.Length == LevelIds.Capacity && Array.TrueForAll(t, c => c == t[0]));

    private static int[][] WithExtraTube(int[][] tubes) => [.. tubes, []];
}
