using System.Globalization;
using Vialora.Platform.Storage;

namespace Vialora.Mastery;

/// <summary>The figures over the level list, read from the store in one pass over its keys.</summary>
public readonly record struct LevelStats(int Won, int Stars, int ThreeStars, int Streak, int BestStreak, long Pours)
{
    /// <param name="reached">levels listed: the current one and those before it</param>
    public static LevelStats Read(IKeyValueStore store, int reached, DateOnly today)
    {
        var stars = 0;
        var three = 0;
        foreach (var (key, _) in store.All())
        {
            if (!key.StartsWith("Best.", StringComparison.Ordinal)) continue;
            if (!int.TryParse(key.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level >= reached
                || LevelResults.Key(level) != key || LevelResults.Best(store, level) is not { } best) continue;
            var s = best.Stars;
            stars += s;
            if (s == 3) three++;
        }
        var streak = DailyStreak.Current(store, today);
        return new LevelStats(reached - 1, stars, three, streak, Math.Max(streak, DailyStreak.Best(store)),
            Math.Max(0, store.GetInt(MasteryController.PoursKey)));
    }
}
