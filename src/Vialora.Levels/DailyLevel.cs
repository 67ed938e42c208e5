namespace Vialora.Levels;

/// <summary>
/// The daily puzzle: one board a calendar date, dealt from a seed of the date alone and sized one band above the
/// player's levels, so everyone whose levels have as many colours gets the same board that day. Pure.
/// </summary>
public static class DailyLevel
{
    /// <summary>
    /// A stable seed of a date (its yyyymmdd mixed), the same on every runtime and machine; 53 bits, so a JSON reader
    /// that holds numbers as doubles reads the dump's seed exactly.
    /// </summary>
    public static ulong Seed(DateOnly date)
    {
        var z = (ulong)(date.Year * 10_000 + date.Month * 100 + date.Day) * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (z ^ (z >> 31)) & ((1UL << 53) - 1);
    }

    /// <summary>
    /// The size of the day's board for a player on <paramref name="levelNumber"/> (from 1): one colour more than the
    /// most the levels of its block of five have (at most <see cref="LevelProgression.MaxColours"/>), two empty
    /// tubes, and a solution longer than those levels ask for.
    /// </summary>
    public static LevelParameters For(int levelNumber)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelNumber);
        var first = levelNumber - (levelNumber % 5);
        var colours = 0;
        var longest = 0;
        for (var n = Math.Max(2, first); n < first + 5; n++)
        {
            var p = LevelProgression.For(n);
            colours = Math.Max(colours, p.Colours);
            longest = Math.Max(longest, p.MaxMoves);
        }
        colours = Math.Min(LevelProgression.MaxColours, colours + 1);
        var centre = Math.Max(longest + 2, ((34 * colours) - 30) / 10 + 1);
        return new LevelParameters(colours, 2, centre - 1, centre + 1, 0);
    }

    /// <summary>Flat ids (see <see cref="LevelIds"/>) of the board of <paramref name="date"/> for a player on <paramref name="levelNumber"/>.</summary>
    public static int[] Generate(DateOnly date, int levelNumber)
    {
        var parameters = For(levelNumber);
        return LevelGenerator.Generate(parameters, Seed(date) ^ ((ulong)parameters.Colours << 56));
    }
}
