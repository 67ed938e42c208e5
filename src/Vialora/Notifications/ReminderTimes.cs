using System.Globalization;

namespace Vialora.Notifications;

/// <summary>The arithmetic of reminder times: launch hours, the usual hour, target times and delays. Pure.</summary>
public static class ReminderTimes
{
    public const int NoUsualHour = 20;

    /// <summary>The launch hour recorded for a launch at <paramref name="local"/>: the hour, one more past half past. 0 to 24.</summary>
    public static int LaunchHour(DateTime local) => local.Hour + (local.Minute > 30 ? 1 : 0);

    /// <summary>The most frequent hour 1 to 24 of the history, the lowest on a tie; 20 when none lies in 1 to 24.</summary>
    public static int UsualHour(IReadOnlyList<int> history)
    {
        Span<int> counts = stackalloc int[25];
        foreach (var h in history)
            if (h is >= 1 and <= 24) counts[h]++;
        var best = NoUsualHour;
        var bestCount = 0;
        for (var h = 1; h <= 24; h++)
        {
            if (counts[h] <= bestCount) continue;
            best = h;
            bestCount = counts[h];
        }
        return best;
    }

    /// <summary>Midnight of <paramref name="day"/> plus the hours, minutes and seconds (24 hours is the next midnight).</summary>
    public static DateTime At(DateTime day, int hours, int minute, int second) =>
        day.Date.AddHours(hours).AddMinutes(minute).AddSeconds(second);

    /// <summary>Days from <paramref name="today"/> to the next <paramref name="target"/> weekday, 0 when it is today.</summary>
    public static int DaysUntil(DayOfWeek target, DayOfWeek today)
    {
        var d = (int)target - (int)today;
        return d < 0 ? d + 7 : d;
    }

    /// <summary>A weekend day at 16:00; a weekday at 8:30 or 20:30, picked with equal chance.</summary>
    public static DateTime WeekendOrWeekdayTime(DateTime day, Random random)
    {
        if (day.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday) return day.Date.AddHours(16);
        var hours = random.Next(2) == 0 ? 8 : 20;
        return day.Date.AddHours(hours).AddMinutes(30);
    }

    /// <summary>
    /// Whole seconds from now to the local time <paramref name="target"/>, truncated toward zero. Counted through the
    /// zone, so a change to or from summer time between now and then still lands at the local hour asked for.
    /// </summary>
    public static long DelaySeconds(DateTime target, DateTimeOffset nowUtc, TimeZoneInfo zone) =>
        (ToUtc(target, zone) - nowUtc.UtcDateTime).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The instant of a local time; one skipped by a clock change is taken as the same time an hour on.</summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(local)) local = local.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(local, zone);
    }

    /// <summary>Reads "dd/mm/yyyy": two-digit day, two-digit month, four-digit year; false for anything else or no real date.</summary>
    public static bool TryParseExactDate(string? text, out DateTime date) =>
        DateTime.TryParseExact(text, "dd'/'MM'/'yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
}
