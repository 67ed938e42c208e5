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

    /// <summary>Deals until one lands in the band; past the budget, the solvable deal closest to the band.</summary>
    private static int[][] PickDeal(LevelParameters parameters, ref SplitMix64 random)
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

        // Only reachable if one empty tube never gave a solvable deal; a second one always does in practice.
        return best ?? PickDeal(parameters with { EmptyTubes = parameters.EmptyTubes + 1 }, ref random);
    }

    /// <summary>
    /// Random deals that need one empty tube are almost never helped by a second, so climb: swap two layers and keep the
    /// swap while the board stays solvable and the pours a second empty tube saves do not drop.
    /// </summary>
    private static int[][] Tighten(LevelParameters parameters, ref SplitMix64 random)
    {
        var board = PickDeal(parameters with { MinExtraTubeGain = 0 }, ref random);
        var length = ShortestLength(board).Length ?? 0;
        var gain = length - (ShortestLength(WithExtraTube(board)).Length ?? length);
        var filled = parameters.Colours;
        for (var i = 0; i < MaxMutations && gain < parameters.MinExtraTubeGain; i++)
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
            if (nextLength is null || nextLength < parameters.MinMoves

                // A second tube cannot save more than the pours above the lower bound; skip the second search when that is too few.
                || nextLength - BoardSolver.LowerBound(next) < gain)
            {
                continue;
            }

            var withTube = ShortestLength(WithExtraTube(next)).Length;
            if (withTube is null || nextLength - withTube < gain)
            {
                continue;
            }

            board = next;
            gain = nextLength.Value - withTube.Value;
        }

        return board;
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
