using System.Globalization;
using Vialora.Platform.Storage;

namespace Vialora.Mastery;

/// <summary>
/// The daily puzzle's record in the store: "DailyDone" (the local date of the last day won, yyyy-MM-dd),
/// "DailyStreak" (days in a row up to it), "DailyBest" (the longest streak) and "DailyStars" (that day's best stars).
/// </summary>
public static class DailyStreak
{
    public const string DoneKey = "DailyDone", StreakKey = "DailyStreak", BestKey = "DailyBest", StarsKey = "DailyStars";

    public static string Format(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The last day won; null when none, or when the stored text is not a date.</summary>
    public static DateOnly? LastDone(IKeyValueStore store) =>
        DateOnly.TryParseExact(store.GetString(DoneKey), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    public static bool IsDone(IKeyValueStore store, DateOnly today) => LastDone(store) == today;

    /// <summary>Days in a row as of <paramref name="today"/>: the stored streak while its last day is today or yesterday, else 0.</summary>
    public static int Current(IKeyValueStore store, DateOnly today)
    {
        if (LastDone(store) is not { } last || last > today || last.AddDays(1) < today) return 0;
        return Math.Max(0, store.GetInt(StreakKey));
    }

    public static int Best(IKeyValueStore store) => Math.Max(0, store.GetInt(BestKey));

    /// <summary>Records a win of <paramref name="today"/>'s puzzle; a second win the same day only raises its stars.</summary>
    public static void Win(IKeyValueStore store, DateOnly today, int stars)
    {
        if (IsDone(store, today))
        {
            if (stars > store.GetInt(StarsKey)) store.SetInt(StarsKey, stars);
            return;
        }
        var streak = Current(store, today) + 1;
        store.SetString(DoneKey, Format(today));
        store.SetInt(StreakKey, streak);
        store.SetInt(StarsKey, stars);
        if (streak > store.GetInt(BestKey)) store.SetInt(BestKey, streak);
    }
}
