using Vialora.Notifications;
using Vialora.Platform.Notifications;

namespace Vialora.Tests.Notifications;

/// <summary>The desktop notifier against a private session bus with a notification service of the test's own.</summary>
public sealed class DesktopNotificationTests
{
    public enum Fault { NoBus, NoService, Refused, NeverAnswers }

    private static Reminder Due(string title, string content, string icon = "bell", double minutesAgo = 1) =>
        new(Guid.NewGuid().ToString("N"), title, content, icon, false, DateTimeOffset.UtcNow.AddMinutes(-minutesAgo));

    private static DesktopNotificationService Poster(string address, double timeout = 5) =>
        new(address, Reminders.IconDir, TimeSpan.FromSeconds(timeout));

    [BusFact]
    public async Task A_reminder_reaches_the_service_with_its_title_text_icon_and_app_name()
    {
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        await Poster(bus.Address).PostAsync(Due("Vialora", "We miss you!", "star"), CancellationToken.None);

        var call = Assert.Single(service.Calls);
        Assert.Equal(("Vialora", "Vialora", "We miss you!"), (call.AppName, call.Summary, call.Body));
        Assert.StartsWith("file://", call.Icon, StringComparison.Ordinal);
        Assert.EndsWith("/Notifications/star.png", call.Icon, StringComparison.Ordinal);
        Assert.True(File.Exists(new Uri(call.Icon).LocalPath));
        Assert.Contains("urgency", call.Hints);
        Assert.DoesNotContain("suppress-sound", call.Hints);
    }

    [BusTheory]
    [InlineData(true, "&lt;a href='x'&gt;Tom &amp; Jerry&lt;/a&gt;")]
    [InlineData(false, "<a href='x'>Tom & Jerry</a>")]
    public async Task A_service_that_reads_markup_gets_the_text_as_plain_text(bool markup, string body)
    {
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        service.Markup = markup;
        await Poster(bus.Address).PostAsync(Due("t", "<a href='x'>Tom & Jerry</a>", "nothing/../../etc/passwd"), CancellationToken.None);
        var call = Assert.Single(service.Calls);
        Assert.Equal(body, call.Body);
        Assert.EndsWith("/Notifications/bell.png", call.Icon, StringComparison.Ordinal);
    }

    // D-Bus strings may hold no NUL: a remote text with one made the bus drop the connection, so the reminder stayed
    // due and failed again at every retry.
    [BusTheory]
    [InlineData("Vi\u0000alora", "We miss\u0000 you!", "Vialora", "We miss you!")]
    [InlineData("Vialora", "\u0000", "Vialora", "")]
    public async Task A_text_the_bus_cannot_carry_is_posted_cleaned(string title, string content, string summary, string body)
    {
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        await Poster(bus.Address).PostAsync(Due(title, content), CancellationToken.None);
        var call = Assert.Single(service.Calls);
        Assert.Equal((summary, body), (call.Summary, call.Body));
    }

    private static async Task<(PrivateBus Bus, TestNotificationService? Service, string Address)> FaultyAsync(Fault fault)
    {
        var bus = PrivateBus.Start();
        if (fault == Fault.NoBus) return (bus, null, "unix:path=" + Path.Combine(Path.GetTempPath(), "vialora-no-bus-" + Guid.NewGuid().ToString("N")));
        if (fault == Fault.NoService) return (bus, null, bus.Address);
        var service = await TestNotificationService.StartAsync(bus.Address);
        service.Mode = fault == Fault.Refused ? TestNotificationService.Answer.Error : TestNotificationService.Answer.Never;
        return (bus, service, bus.Address);
    }

    [BusTheory]
    [InlineData(Fault.NoBus, "cannot be reached")]
    [InlineData(Fault.NoService, "ServiceUnknown")]
    [InlineData(Fault.Refused, "the test service refuses")]
    [InlineData(Fault.NeverAnswers, "did not answer within 0.5 s")]
    public async Task Each_fault_is_one_plain_reason(Fault fault, string reason)
    {
        var (bus, service, address) = await FaultyAsync(fault);
        using (bus)
        using (service)
        {
            var e = await Assert.ThrowsAsync<NotificationServiceException>(() => Poster(address, 0.5).PostAsync(Due("t", "c"), CancellationToken.None));
            Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    [BusFact]
    public async Task A_due_reminder_is_posted_while_the_game_runs_and_leaves_the_store()
    {
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        using var run = new NotificationRun(DateTime.Now.ToString("s", System.Globalization.CultureInfo.InvariantCulture), TimeZoneInfo.Local) { Poster = Poster(bus.Address) };
        var older = Due("Old", "older one", minutesAgo: 60);
        var book = ReminderBook.Load(run.Fixture.Store);
        book.Add(older);
        book.Add(Due("Vialora", "We miss you!", "crown"));
        run.Fixture.Start(0);
        run.Fixture.RunUntilServices(() => service.Calls.Count > 0 && ((ReminderNotifier)run.Notifier).Posted.Count > 0, "the post");

        var call = Assert.Single(service.Calls);
        Assert.Equal(("Vialora", "We miss you!"), (call.Summary, call.Body));
        Assert.EndsWith("crown.png", call.Icon, StringComparison.Ordinal);
        // The older one due with it is dropped, not shown as well.
        Assert.Empty(run.Pending);
        Assert.Equal("", run.Fixture.Store.GetString(ReminderBook.Key));
        Assert.Contains(run.Lines, l => l.Contains("1 older due reminders dropped", StringComparison.Ordinal));

        // The pass 10 s on schedules the shipped list; nothing of it is due yet.
        run.Fixture.Wait(NotificationSystem.InitDelay);
        Assert.Equal(6, run.Pending.Count);
        Assert.Single(service.Calls);
    }

    [BusTheory]
    [InlineData(Fault.NoBus)]
    [InlineData(Fault.NoService)]
    [InlineData(Fault.Refused)]
    [InlineData(Fault.NeverAnswers)]
    public async Task A_fault_leaves_the_game_running_and_the_reminder_due_and_a_later_try_posts_it(Fault fault)
    {
        var (bus, faulty, address) = await FaultyAsync(fault);
        using (bus)
        using (faulty)
        {
            using var run = new NotificationRun(DateTime.Now.ToString("s", System.Globalization.CultureInfo.InvariantCulture), TimeZoneInfo.Local)
            {
                Poster = Poster(address, 0.5),
                Enable = false,
            };
            var reminder = Due("Vialora", "We miss you!");
            ReminderBook.Load(run.Fixture.Store).Add(reminder);
            run.Fixture.Start(0);
            run.Enable = false;
            run.System.NotifyEnabled = false;
            var notifier = (ReminderNotifier)run.Notifier;
            run.Fixture.RunUntilServices(() => notifier.Failures > 0, "the failed post");

            Assert.Single(run.Warnings, w => w.Contains("was not posted", StringComparison.Ordinal));
            Assert.Equal(reminder.Id, Assert.Single(run.Pending).Id);
            Assert.Contains(reminder.Id, run.Fixture.Store.GetString(ReminderBook.Key), StringComparison.Ordinal);
            var frame = run.Fixture.Engine.Clock.FrameCount;
            run.Fixture.Wait(5);
            Assert.Equal(frame + 300, run.Fixture.Engine.Clock.FrameCount);

            // The desktop answers again; the retry 30 s on posts it, with no second Warning.
            if (fault == Fault.NoBus) return;
            var service = faulty ?? await TestNotificationService.StartAsync(bus.Address);
            service.Mode = TestNotificationService.Answer.Id;
            run.Fixture.Wait(26);
            run.Fixture.RunUntilServices(() => notifier.Posted.Count > 0 || notifier.Failures > 1, "the retry");
            Assert.True(notifier.Posted.Count > 0, $"the retry: {notifier.Failures} failures, {notifier.LastProblem}");
            Assert.Equal(("Vialora", "We miss you!"), (Assert.Single(service.Calls).Summary, service.Calls[0].Body));
            Assert.Empty(run.Pending);
            Assert.Single(run.Warnings, w => w.Contains("was not posted", StringComparison.Ordinal));
            if (faulty == null) service.Dispose();
        }
    }
}
