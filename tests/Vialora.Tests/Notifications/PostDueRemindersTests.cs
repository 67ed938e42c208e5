using System.Text.Json;
using Vialora.Automation;
using Vialora.Platform.Storage;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Notifications;

/// <summary>The executable: a run with --now schedules, later runs of --post-due-reminders post what fell due.</summary>
public sealed class PostDueRemindersTests
{
    private static Dictionary<string, string?> Bus(string address) => new() { ["DBUS_SESSION_BUS_ADDRESS"] = address };

    private static JsonElement Schedule(ScratchDir tmp, string now)
    {
        var script = tmp.Write("s.txt", $"wait 11\ndump {tmp["d.json"]}\n");
        var run = VialoraProcess.Run(tmp.Path, Bus(""), "--headless", "--data-dir", tmp["data"], "--script", script, "--now", now, "--seed", "5");
        Assert.True(run.ExitCode == 0, run.ToString());
        return JsonDocument.Parse(File.ReadAllText(tmp["d.json"])).RootElement.Clone();
    }

    private static VialoraProcess.Result Post(ScratchDir tmp, string address, string now) =>
        VialoraProcess.Run(tmp.Path, Bus(address), "--post-due-reminders", "--data-dir", tmp["data"], "--now", now);

    [BusFact]
    public async Task A_reminder_scheduled_in_one_run_is_posted_when_due_by_a_later_run_and_only_once()
    {
        using var tmp = new ScratchDir();
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        var dump = Schedule(tmp, "2030-12-25T14:31:00");
        var scheduled = dump.GetProperty("notifications").EnumerateArray().ToList();
        Assert.Equal(6, scheduled.Count);
        Assert.Equal("2030-12-26T15:00:00", scheduled[0].GetProperty("due").GetString());
        Assert.Equal(6, dump.GetProperty("reminders").GetProperty("pending").GetArrayLength());
        // Without a session bus (a test run's own) the game ran on; nothing was due, so nothing was tried.
        Assert.Equal(0, dump.GetProperty("reminders").GetProperty("failures").GetInt32());

        var early = Post(tmp, bus.Address, "2030-12-26T14:59:59");
        Assert.Equal(0, early.ExitCode);
        Assert.Contains("no reminder is due", early.Stdout, StringComparison.Ordinal);
        Assert.Empty(service.Calls);

        var due = Post(tmp, bus.Address, "2030-12-26T15:00:00");
        Assert.True(due.ExitCode == 0, due.ToString());
        var call = Assert.Single(service.Calls);
        Assert.Equal(("Vialora", "Vialora", "We miss you! Tap here to continue your Adventure"), (call.AppName, call.Summary, call.Body));
        Assert.EndsWith(".png", call.Icon, StringComparison.Ordinal);

        Assert.Equal(0, Post(tmp, bus.Address, "2030-12-26T16:00:00").ExitCode);
        Assert.Single(service.Calls);

        // Weeks later, the three that fell due meanwhile come as one: the latest.
        Assert.Equal(0, Post(tmp, bus.Address, "2031-01-12T00:00:00").ExitCode);
        Assert.Equal(2, service.Calls.Count);
        Assert.Equal("Holiday comes! Tap here to relax", service.Calls[1].Body);
    }

    [BusTheory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/bus")]
    [InlineData("refuses")]
    public async Task A_post_that_fails_exits_1_with_one_line_and_the_reminder_stays_due(string address)
    {
        using var tmp = new ScratchDir();
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        Schedule(tmp, "2030-12-25T14:31:00");
        if (address == "refuses")
        {
            service.Mode = TestNotificationService.Answer.Error;
            address = bus.Address;
        }
        var failed = Post(tmp, address, "2030-12-26T15:00:00");
        Assert.Equal(ExitCodes.Failed, failed.ExitCode);
        Assert.Contains("stays due", Assert.Single(failed.StderrLines), StringComparison.Ordinal);

        service.Mode = TestNotificationService.Answer.Id;
        Assert.Equal(0, Post(tmp, bus.Address, "2030-12-26T15:00:00").ExitCode);
        Assert.Equal("We miss you! Tap here to continue your Adventure", Assert.Single(service.Calls).Body);
    }

    [BusFact]
    public async Task A_reminder_the_game_failed_to_post_is_still_due_after_its_rescheduling()
    {
        using var tmp = new ScratchDir();
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        Schedule(tmp, "2030-12-25T14:31:00");

        // The next day's game finds tomorrow's reminder due, cannot reach the desktop, and schedules afresh 10 s in.
        var script = tmp.Write("due.txt", $"wait 12\ndump {tmp["due.json"]}\n");
        var game = VialoraProcess.Run(tmp.Path, Bus("unix:path=/nonexistent/bus"), "--headless", "--data-dir", tmp["data"], "--script", script,
            "--now", "2030-12-26T15:00:05", "--seed", "5");
        Assert.True(game.ExitCode == 0, game.ToString());
        var reminders = JsonDocument.Parse(File.ReadAllText(tmp["due.json"])).RootElement.GetProperty("reminders");
        Assert.True(reminders.GetProperty("failures").GetInt32() > 0);
        // The six of the new schedule and the one owed.
        Assert.Equal(7, reminders.GetProperty("pending").GetArrayLength());

        var failed = Post(tmp, "unix:path=/nonexistent/bus", "2030-12-26T15:01:00");
        Assert.True(failed.ExitCode == ExitCodes.Failed, failed.ToString());
        var posted = Post(tmp, bus.Address, "2030-12-26T15:01:00");
        Assert.True(posted.ExitCode == 0, posted.ToString());
        Assert.Equal("We miss you! Tap here to continue your Adventure", Assert.Single(service.Calls).Body);
    }

    [BusFact]
    public async Task While_a_game_runs_on_the_folder_it_is_left_to_post_its_own()
    {
        using var tmp = new ScratchDir();
        using var bus = PrivateBus.Start();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        Schedule(tmp, "2030-12-25T14:31:00");
        using (DataFolderLock.TryTake(tmp["data"], out _, out _))
        {
            var run = Post(tmp, bus.Address, "2030-12-26T15:00:00");
            Assert.Equal(0, run.ExitCode);
            Assert.Contains(ReminderRun.GameRunning, run.Stdout, StringComparison.Ordinal);
        }
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void A_folder_with_no_store_has_nothing_to_post_and_is_left_as_it_was()
    {
        using var tmp = new ScratchDir();
        var run = VialoraProcess.Run(tmp.Path, "--post-due-reminders", "--data-dir", tmp["none"]);
        Assert.Equal(0, run.ExitCode);
        Assert.False(Directory.Exists(tmp["none"]));
    }
}
