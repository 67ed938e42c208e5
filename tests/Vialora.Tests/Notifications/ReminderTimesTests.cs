using Vialora.Notifications;

namespace Vialora.Tests.Notifications;

public class ReminderTimesTests
{
    [Theory]
    [InlineData("14:31", 15)]
    [InlineData("14:30", 14)]
    [InlineData("14:30:59", 14)]
    [InlineData("23:45", 24)]
    [InlineData("00:10", 0)]
    [InlineData("00:31", 1)]
    public void The_launch_hour_rounds_up_past_half_past(string time, int hour)
    {
        var at = DateTime.Parse("2030-12-25T" + time, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(hour, ReminderTimes.LaunchHour(at));
    }

    public static TheoryData<int[], int> Histories => new()
    {
        { [21, 21, 21, 9, 9, 9], 9 },
        { [], 20 },
        { [-1, -1, 0, 0, 0], 20 },
        { [0, 0, 0, 7], 7 },
        { [24, 24, 3], 24 },
        { [5, 6, 6, 5, 25, 25, 25, 99], 5 },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_usual_hour_is_the_most_frequent_of_1_to_24_the_lowest_on_a_tie(int[] history, int usual)
    {
        var twenty = Enumerable.Repeat(-1, 20).ToArray();
        history.CopyTo(twenty, 0);
        Assert.Equal(usual, ReminderTimes.UsualHour(twenty));
    }

    [Theory]
    [InlineData(DayOfWeek.Saturday, DayOfWeek.Wednesday, 3)]
    [InlineData(DayOfWeek.Wednesday, DayOfWeek.Wednesday, 0)]
    [InlineData(DayOfWeek.Monday, DayOfWeek.Wednesday, 5)]
    [InlineData(DayOfWeek.Sunday, DayOfWeek.Saturday, 1)]
    public void Days_until_a_weekday_wrap_round_the_week(DayOfWeek target, DayOfWeek today, int days) =>
        Assert.Equal(days, ReminderTimes.DaysUntil(target, today));

    [Fact]
    public void Hour_24_is_midnight_of_the_next_day_plus_minute_and_second() =>
        Assert.Equal(new DateTime(2030, 12, 26, 0, 5, 7), ReminderTimes.At(new DateTime(2030, 12, 25, 13, 0, 0), 24, 5, 7));

    [Theory]
    [InlineData("2030-12-28", 16, 0)] // Saturday
    [InlineData("2030-12-29", 16, 0)] // Sunday
    [InlineData("2030-12-30", 8, 30)] // Monday: 8:30 or 20:30
    public void Weekend_days_take_16_00_and_weekdays_8_30_or_20_30(string day, int hour, int minute)
    {
        var date = DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture);
        var seen = new HashSet<TimeSpan>();
        var random = new Random(4);
        for (var i = 0; i < 40; i++)
        {
            var t = ReminderTimes.WeekendOrWeekdayTime(date, random);
            Assert.Equal(date, t.Date);
            seen.Add(t.TimeOfDay);
        }
        var first = new TimeSpan(hour, minute, 0);
        Assert.Contains(first, seen);
        Assert.Equal(hour == 16 ? [first] : new HashSet<TimeSpan> { first, first + TimeSpan.FromHours(12) }, seen);
    }

    [Theory]
    [InlineData("2030-12-25T14:31:00.0000000Z", "2030-12-26T15:00:00", 88140)]
    [InlineData("2030-12-25T14:31:00.7000000Z", "2030-12-26T15:00:00", 88139)]
    [InlineData("2030-12-25T14:31:00.7000000Z", "2030-12-25T14:31:00", 0)]
    [InlineData("2030-12-25T14:31:02.5000000Z", "2030-12-25T14:31:00", -2)]
    public void Delays_are_whole_seconds_truncated_toward_zero(string nowUtc, string target, long seconds)
    {
        var now = DateTimeOffset.Parse(nowUtc, System.Globalization.CultureInfo.InvariantCulture);
        var t = DateTime.Parse(target, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seconds, ReminderTimes.DelaySeconds(t, now, TimeZoneInfo.Utc));
    }

    [Fact]
    public void A_delay_over_the_change_to_summer_time_still_lands_at_the_local_hour()
    {
        // Local noon on the Saturday before the clocks go forward, to local noon on the Sunday: 23 hours.
        var zone = SummerTimeZone();
        var now = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(new DateTime(2030, 3, 30, 12, 0, 0), zone), TimeSpan.Zero);
        Assert.Equal(23 * 3600, ReminderTimes.DelaySeconds(new DateTime(2030, 3, 31, 12, 0, 0), now, zone));
        // 02:30 does not exist that night; it is taken as 03:30.
        Assert.Equal(14 * 3600 + 30 * 60, ReminderTimes.DelaySeconds(new DateTime(2030, 3, 31, 2, 30, 0), now, zone));
    }

    /// <summary>UTC+1, an hour more from the last Sunday of March 02:00 to the last Sunday of October 03:00.</summary>
    internal static TimeZoneInfo SummerTimeZone()
    {
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Summer test", "Standard", "Summer", [rule]);
    }

    [Theory]
    [InlineData("25/12/2030", true)]
    [InlineData("01/01/2031", true)]
    [InlineData("29/02/2032", true)]
    [InlineData("29/02/2031", false)]
    [InlineData("31/04/2030", false)]
    [InlineData("1/1/2031", false)]
    [InlineData("25-12-2030", false)]
    [InlineData("2030/12/25", false)]
    [InlineData("12/25/2030", false)]
    [InlineData(" 25/12/2030", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Exact_dates_are_read_only_as_dd_mm_yyyy_of_a_real_day(string? text, bool valid) =>
        Assert.Equal(valid, ReminderTimes.TryParseExactDate(text, out _));
}
