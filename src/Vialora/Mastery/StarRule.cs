namespace Vialora.Mastery;

/// <summary>How many stars a win earns from the pours made against par.</summary>
public static class StarRule
{
    /// <summary>Pours over par that still earn 2 stars: a quarter of par, and never fewer than 2.</summary>
    public static int Slack(int par) => Math.Max(2, par / 4);

    /// <summary>
    /// 3 stars at par or better, 2 within <see cref="Slack"/> of it, else 1; a win with the extra tube earns at most 2.
    /// Every pour that ran counts, undone or not. Without a par (no solution found in the budget) the pours made stand in for it.
    /// </summary>
    public static int Stars(int pours, int? par, bool extraTube)
    {
        var p = par ?? pours;
        var stars = pours <= p ? 3 : pours <= p + Slack(p) ? 2 : 1;
        return extraTube ? Math.Min(stars, 2) : stars;
    }
}
