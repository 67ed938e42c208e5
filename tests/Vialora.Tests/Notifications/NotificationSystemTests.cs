using Vialora.Notifications;
using Vialora.Platform.Services;
using Vialora.Remote;

namespace Vialora.Tests.Notifications;

public class NotificationSystemTests
{
    private static NotificationItem Once(NotificationTimeType type, int delayDate = 0, int delayTime = 0, string exactDate = "", int minute = 0, int second = 0, DayOfWeek day = DayOfWeek.Sunday) =>
        new() { Id = 1, NotificationType = NotificationType.Once, NotificationTimeType = type, DelayDate = delayDate, DelayTime = delayTime, ExactDate = exactDate, ExactMinute = minute, ExactSecond = second, DateInWeek = day };

    private static NotificationItem Repeat(NotificationTimeType type, int times, int delayDate = 0, int delayTime = 0, DayOfWeek day = DayOfWeek.Sunday) =>
        new() { Id = 2, NotificationType = NotificationType.Repeat, NotificationTimeType = type, RepeatTimes = times, DelayDate = delayDate, DelayTime = delayTime, DateInWeek = day };

    private static DateTime At(string local) => NotificationRun.Parse(local);

    private static DateTime Seconds(DateTime t) => DateTime.SpecifyKind(t.AddTicks(-(t.Ticks % TimeSpan.TicksPerSecond)), DateTimeKind.Unspecified);

    [Theory]
    [InlineData("2030-12-25T14:31:00", 15)]
    [InlineData("2030-12-25T14:30:00", 14)]
    [InlineData("2030-12-25T23:45:00", 24)]
    [InlineData("2030-12-25T00:10:00", 0)]
    public void A_launch_records_its_hour_newest_first(string now, int hour)
    {
        using var run = new NotificationRun(now);
        run.Fixture.Store.SetInt("startup_ago_session_0", 9);
        run.Fixture.Store.SetInt("startup_ago_session_19", 3);
        run.Start();
        Assert.Equal(hour, run.Fixture.Store.GetInt("startup_ago_session_0"));
        Assert.Equal(9, run.Fixture.Store.GetInt("startup_ago_session_1"));
        Assert.Equal(-1, run.Fixture.Store.GetInt("startup_ago_session_19"));
        Assert.Equal([hour, 9, .. Enumerable.Repeat(-1, 18)], run.System.StartupRecently);
    }

    [Fact]
    public void Three_launches_at_21_and_three_at_9_make_9_the_usual_hour_and_it_rules_the_next_day()
    {
        using var run = new NotificationRun("2030-12-25T09:00:00") { Items = [Once(NotificationTimeType.DelayDate, delayDate: 1)] };
        int[] history = [21, 21, 21, 9, 9];
        for (var i = 0; i < history.Length; i++) run.Fixture.Store.SetInt("startup_ago_session_" + i, history[i]);
        run.Start();
        Assert.Equal(9, run.System.AlmostHours);
        Assert.Equal(At("2030-12-26T09:00:00"), Assert.Single(run.Scheduled).DueLocal);
    }

    [Fact]
    public void No_history_makes_20_the_usual_hour()
    {
        using var run = new NotificationRun("2030-12-25T00:10:00") { Items = [Once(NotificationTimeType.DelayDate, delayDate: 1)] };
        run.Start();
        Assert.Equal(20, run.System.AlmostHours);
        Assert.Equal(At("2030-12-26T20:00:00"), Assert.Single(run.Scheduled).DueLocal);
    }

    [Fact]
    public void The_usual_hour_24_lands_at_midnight_of_the_next_day()
    {
        using var run = new NotificationRun("2030-12-25T23:45:00") { Items = [Once(NotificationTimeType.DelayDate, delayDate: 1, minute: 5, second: 9)] };
        run.Start();
        Assert.Equal(24, run.System.AlmostHours);
        var n = Assert.Single(run.Scheduled);
        Assert.Equal(At("2030-12-27T00:05:09"), n.DueLocal);
        Assert.Equal(RemoteValues.Of(run.Fixture.Engine).NotifyDayTitleValue, n.Title);
        Assert.Equal(RemoteValues.Of(run.Fixture.Engine).NotifyDayContentValue, n.Content);
    }

    [Theory]
    [InlineData("2030-12-26T10:00:00")] // Thursday: Friday, Saturday, Sunday
    [InlineData("2030-12-27T07:00:00")] // Friday: Saturday, Sunday, Monday
    [InlineData("2031-01-05T22:00:00")] // Sunday: Monday, Tuesday, Wednesday
    public void Three_repeats_a_day_apart_land_at_16_00_on_weekends_and_8_30_or_20_30_on_weekdays(string now)
    {
        using var run = new NotificationRun(now) { Items = [Repeat(NotificationTimeType.DelayDate, 3, delayDate: 1)] };
        run.RemoteList("""{"notifications":[{"title":"A","content":"one"},{"title":"B","content":"two"}]}""").Start();
        Assert.Equal(3, run.Scheduled.Count);
        var today = At(now).Date;
        for (var k = 1; k <= 3; k++)
        {
            var n = run.Scheduled[k - 1];
            Assert.Equal(today.AddDays(k), n.DueLocal.Date);
            var weekend = n.DueLocal.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
            Assert.Contains(n.DueLocal.TimeOfDay, weekend ? new[] { TimeSpan.FromHours(16) } : new[] { new TimeSpan(8, 30, 0), new TimeSpan(20, 30, 0) });
            Assert.Contains((n.Title, n.Content), new[] { ("A", "one"), ("B", "two") });
            Assert.Contains(n.Icon, NotificationSystem.SmallIcons);
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_picks()
    {
        List<ScheduledNotification> Picks(int seed)
        {
            using var run = new NotificationRun("2030-12-30T10:00:00") { Seed = seed, Items = [Repeat(NotificationTimeType.DelayDate, 5, delayDate: 1)] };
            run.RemoteList("""{"notifications":[{"title":"A","content":"1"},{"title":"B","content":"2"},{"title":"C","content":"3"}]}""").Start();
            return run.Scheduled.Select(n => n with { Delay = 0 }).ToList();
        }
        Assert.Equal(Picks(11), Picks(11));
        Assert.NotEqual(Picks(11), Picks(12));
    }

    [Fact]
    public void A_specific_date_posts_on_that_day_at_the_usual_hour_plus_minute_and_second()
    {
        using var run = new NotificationRun("2030-12-20T14:31:00") { Items = [Once(NotificationTimeType.SpecificDate, exactDate: "25/12/2030", minute: 15, second: 30)] };
        run.Start();
        Assert.Equal(At("2030-12-25T15:15:30"), Assert.Single(run.Scheduled).DueLocal);
    }

    [Theory]
    [InlineData("2030-12-25")]
    [InlineData("31/02/2030")]
    [InlineData("5/12/2030")]
    [InlineData("")]
    public void An_exact_date_not_in_the_form_skips_the_item_with_one_warning(string date)
    {
        using var run = new NotificationRun("2030-12-20T14:31:00") { Items = [Once(NotificationTimeType.SpecificDate, exactDate: date), Once(NotificationTimeType.DelayTime, delayTime: 60)] };
        run.Start();
        Assert.Equal(60L, Assert.Single(run.Scheduled).Delay);
        Assert.Single(run.Warnings, w => w.Contains("exactDate", StringComparison.Ordinal));
    }

    [Fact]
    public void A_weekday_item_for_today_after_its_time_skips_today_but_posts_the_later_weeks()
    {
        // Wednesday 16:40, usual hour 16 (from this launch): today's 16:00 has passed.
        using var run = new NotificationRun("2030-12-25T16:20:00") { Items = [Repeat(NotificationTimeType.DelayDateInWeek, 3, day: DayOfWeek.Wednesday)] };
        run.Start();
        Assert.Equal([At("2031-01-01T16:00:00"), At("2031-01-08T16:00:00")], run.Scheduled.Select(n => n.DueLocal));
        Assert.Contains("can't start a notification with time <=0", run.Lines);
        Assert.All(run.Scheduled, n => Assert.Equal(RemoteValues.Of(run.Fixture.Engine).NotifyWeekContentValue, n.Content));
    }

    [Fact]
    public void Repeats_by_seconds_and_once_by_weekday_use_the_day_texts()
    {
        using var run = new NotificationRun("2030-12-25T10:00:00")
        {
            Items = [Repeat(NotificationTimeType.DelayTime, 3, delayTime: 3600), Once(NotificationTimeType.DelayDateInWeek, day: DayOfWeek.Monday), Repeat(NotificationTimeType.SpecificDate, 4)],
        };
        run.Start();
        Assert.Equal([At("2030-12-25T11:00:00"), At("2030-12-25T12:00:00"), At("2030-12-25T13:00:00"), At("2030-12-30T10:00:00")], run.Scheduled.Select(n => n.DueLocal));
        Assert.All(run.Scheduled, n => Assert.Equal(RemoteValues.Of(run.Fixture.Engine).NotifyDayContentValue, n.Content));
    }

    [Fact]
    public void Repeats_that_pick_from_an_empty_list_are_skipped()
    {
        using var run = new NotificationRun("2030-12-25T10:00:00") { Items = [Repeat(NotificationTimeType.DelayDate, 2, delayDate: 1), Once(NotificationTimeType.DelayDate, delayDate: 2)] };
        run.Start(() => run.System.NotificationsData = "");
        Assert.Equal([At("2030-12-27T10:00:00")], run.Scheduled.Select(n => n.DueLocal));
        Assert.Empty(run.Warnings);
    }

    // The scene's own texts, kept when the remote ones do not read.
    private static readonly string[] Shipped = ["Vialora", "A calm minute", "Colours in a muddle"];

    public static TheoryData<string, string[]> BrokenLists => new()
    {
        { "{not json", Shipped },
        { """{"notifications":{"title":"x"}}""", Shipped },
        { """[{"title":"x","content":"y"}]""", Shipped },
        { """{"notifications":[1, null, {}, {"title":"T"}, {"content":7}, {"title":{"a":1},"content":true}]}""", ["T", "", """{"a":1}"""] },
        // A lone surrogate has no string: it threw out of the pass, and no reminder was scheduled in any later run.
        { """{"notifications":[{"title":"\ud800","content":"x"}]}""", Shipped },
        { """{"notifications":[{"title":"T","content":"\udc00"}]}""", Shipped },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_broken_remote_list_keeps_the_texts_and_empty_entries_are_left_out(string json, string[] titles)
    {
        using var run = new NotificationRun("2030-12-25T10:00:00") { Items = [Repeat(NotificationTimeType.DelayDate, 12, delayDate: 1)] };
        run.RemoteList(json).Start();
        Assert.Equal(12, run.Scheduled.Count);
        Assert.Equal(titles.Order(), run.Scheduled.Select(n => n.Title).Distinct().Order());
        Assert.NotEmpty(run.Warnings);
    }

    [Fact]
    public void Turned_off_it_records_the_launch_and_reads_the_texts_but_neither_cancels_nor_schedules()
    {
        using var run = new NotificationRun("2030-12-25T10:00:00");
        run.Start();
        var earlier = run.Pending.Count;
        Assert.True(earlier > 0);
        run.Enable = false;
        run.Now = At("2030-12-25T12:00:00");
        run.Restart();
        Assert.Empty(run.Scheduled);
        Assert.Equal(earlier, run.Pending.Count);
        Assert.Equal([12, 10], run.System.StartupRecently.Take(2));
        Assert.Equal(3, run.System.NotifyItemInfoList.Count);
        Assert.Contains("-- Init Notification --False", run.Lines);
    }

    [Fact]
    public void The_shipped_list_schedules_tomorrow_in_three_days_and_four_saturdays_and_a_restart_replaces_them()
    {
        using var run = new NotificationRun("2030-12-25T14:31:00");
        run.Start();
        Assert.Equal(
            [At("2030-12-26T15:00:00"), At("2030-12-28T16:00:00"), At("2030-12-28T15:00:00"), At("2031-01-04T15:00:00"), At("2031-01-11T15:00:00"), At("2031-01-18T15:00:00")],
            run.Scheduled.Select(n => n.DueLocal));
        Assert.Equal(6, run.Pending.Count);
        Assert.Equal(["-- Init Notification --True", "enable notification", "Created notification crossplatform android"],
            run.Lines.Where(l => l.Contains("otification", StringComparison.Ordinal) && !l.Contains("item", StringComparison.Ordinal)));

        // The next run cancels them all and schedules afresh from its own now.
        run.Now = At("2030-12-26T09:10:00");
        run.Restart();
        Assert.Equal(6, run.Pending.Count);
        Assert.All(run.Pending, r => Assert.True(r.DueUtc > new DateTimeOffset(At("2030-12-26T09:10:00"), TimeSpan.Zero)));
        Assert.Equal(run.Scheduled.Select(n => n.DueLocal).Order(), run.Pending.Select(r => Seconds(r.DueUtc.UtcDateTime)));
    }

    [Fact]
    public void A_due_reminder_whose_post_failed_outlives_the_rescheduling_and_a_later_try_posts_it()
    {
        var poster = new RecordingPoster { Fail = "no desktop" };
        using var run = new NotificationRun("2030-12-25T14:31:00") { Poster = poster };
        var due = new Platform.Notifications.Reminder("owed", "Vialora", "We miss you!", "bell", false, new DateTimeOffset(At("2030-12-25T14:00:00"), TimeSpan.Zero));
        Platform.Notifications.ReminderBook.Load(run.Fixture.Store).Add(due);
        run.Start();
        var notifier = (Platform.Notifications.ReminderNotifier)run.Notifier;
        run.Fixture.RunUntilServices(() => notifier.Failures > 0, "the failed post");
        // The pass cancelled what was still to come and scheduled afresh; what is owed stays.
        Assert.Equal(7, run.Pending.Count);
        Assert.Equal("owed", run.Pending[0].Id);
        Assert.Contains("owed", run.Fixture.Store.GetString(Platform.Notifications.ReminderBook.Key), StringComparison.Ordinal);

        poster.Fail = null;
        run.Fixture.Wait(25);
        run.Fixture.RunUntilServices(() => notifier.Posted.Count > 0, "the retry");
        Assert.Equal("owed", Assert.Single(poster.Posted).Id);
        Assert.Equal(6, run.Pending.Count);
    }

    [Fact]
    public void Absurd_clocks_skip_what_falls_off_the_calendar()
    {
        using var run = new NotificationRun("9999-12-30T10:00:00")
        {
            Items = [Once(NotificationTimeType.DelayDate, delayDate: 5), Repeat(NotificationTimeType.DelayTime, 2, delayTime: int.MaxValue), Once(NotificationTimeType.DelayTime, delayTime: 60)],
        };
        run.Start();
        Assert.Equal(60L, Assert.Single(run.Scheduled).Delay);
        Assert.True(run.Fixture.Engine.Clock.FrameCount > 600);
    }

    [Fact]
    public void A_second_component_stands_down()
    {
        using var run = new NotificationRun();
        run.Start();
        var first = run.System;
        var other = new Platform.Scene.SceneObject("Other", first.GameObject.Parent!).AddComponent(new NotificationSystem { NotifyEnabled = true });
        run.Fixture.Wait(11);
        Assert.Same(first, run.Fixture.Engine.Parts.Get<NotificationSystem>());
        Assert.False(other.GameObject.ActiveSelf);
        Assert.Single(run.Lines, l => l.StartsWith("-- Init Notification --", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notifier_without_a_store_still_gets_the_same_schedule()
    {
        using var run = new NotificationRun { MakeNotifier = _ => new NoNotifier() };
        run.Start();
        Assert.Equal(run.Scheduled.Select(n => (n.Title, n.Content, n.Icon)), ((NoNotifier)run.Notifier).Scheduled.Select(n => (n.Title, n.Content, n.Icon)));
    }
}
