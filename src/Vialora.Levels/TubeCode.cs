using System.Runtime.CompilerServices;

namespace Vialora.Levels;

/// <summary>
/// A tube packed into 16 bits: slot i (0 = bottom) in bits 4i..4i+3, colour 1..15, 0 = no layer.
/// Facts about every code come from one table lookup (its "info") so the search never loops over layers.
/// </summary>
internal static class TubeCode
{
    public const int MaxColour = 15;

    // count: bits 0-2, top colour: 3-6, top run: 7-9, runs: 10-12, bottom colour: 13-16
    public static readonly uint[] Table = BuildTable();

    public static int Count(uint info) => (int)(info & 7);

    public static int Top(uint info) => (int)((info >> 3) & 15);

    public static int Runs(uint info) => (int)((info >> 10) & 7);

    public static int Bottom(uint info) => (int)((info >> 13) & 15);

    /// <summary>The pour rule on infos: the source has a layer, the target has room and is empty or tops the same colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CanPour(uint from, uint to)
    {
        var count = to & 7;
        return (from & 7) != 0 && count < LevelIds.Capacity && (count == 0 || ((to ^ from) & (15 << 3)) == 0);
    }

    /// <summary>Pours as much of the top run of <paramref name="from"/> as fits; the caller checks <see cref="CanPour"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Pour(ref ushort from, ref ushort to, uint fromInfo, uint toInfo)
    {
        var countB = (int)(toInfo & 7);
        var moved = Math.Min((int)((fromInfo >> 7) & 7), LevelIds.Capacity - countB);
        var colour = (int)((fromInfo >> 3) & 15);
        var keep = (int)(fromInfo & 7) - moved;
        from = (ushort)(from & ((1 << (4 * keep)) - 1));
        to = (ushort)(to | ((colour * (0x1111 & ((1 << (4 * moved)) - 1))) << (4 * countB)));
    }

    public static ushort FromLayers(ReadOnlySpan<int> layersBottomFirst)
    {
        var code = 0;
        for (var i = 0; i < layersBottomFirst.Length; i++)
        {
            code |= layersBottomFirst[i] << (4 * i);
        }

        return (ushort)code;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[1 << 16];
        for (var code = 0; code < table.Length; code++)
        {
            var count = 0;
            while (count < LevelIds.Capacity && ((code >> (4 * count)) & 15) != 0)
            {
                count++;
            }

            if (count == 0)
            {
                continue;
            }

            var top = (code >> (4 * (count - 1))) & 15;
            var topRun = 0;
            while (topRun < count && ((code >> (4 * (count - 1 - topRun))) & 15) == top)
            {
                topRun++;
            }

            var runs = 1;
            for (var i = 1; i < count; i++)
            {
                if (((code >> (4 * i)) & 15) != ((code >> (4 * (i - 1))) & 15))
                {
                    runs++;
                }
            }

            var bottom = code & 15;
            table[code] = (uint)(count | (top << 3) | (topRun << 7) | (runs << 10) | (bottom << 13));
        }

        return table;
    }
}
