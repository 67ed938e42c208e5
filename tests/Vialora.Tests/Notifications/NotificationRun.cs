using System.Globalization;
using Vialora.Notifications;
using Vialora.Platform.Logging;
using Vialora.Platform.Notifications;
using Vialora.Platform.Services;
using Vialora.Platform.Timing;
using Vialora.Remote;
using Vialora.Tests.Play;

namespace Vialora.Tests.Notifications;

/// <summary>
/// The real play screen with the reminders, its wall clock pinned as --now pins it, a seeded random source and a
/// notifier the test chooses (by default one that keeps the reminders in the store and posts through <see cref="Poster"/>).
/// </summary>
internal sealed class NotificationRun : IDisposable
{
    public NotificationRun(string now = "2030-12-25T14:31:00", TimeZoneInfo? zone = null)
    {
        Now = Parse(now);
        Zone = zone ?? TimeZoneInfo.Utc;
        Fixture = new PlayFixture { Services = Build };
        Fixture.Level(1, [1, 2], [2, 1], []);
    }

    public PlayFixture Fixture { get; }
    public DateTime Now { get; set; }
    public TimeZoneInfo Zone { get; }
    public int Seed { get; set; } = 7;
    public IReminderPoster Poster { get; set; } = new RecordingPoster();
    public Func<IReminderPoster, INotifier>? MakeNotifier { get; set; }
    public INotifier Notifier { get; private set; } = null!;
    public WallClock Clock { get; private set; } = null!;

    /// <summary>The scene's list for this run; null keeps the shipped one.</summary>
    public List<NotificationItem>? Items { get; set; }

    public bool? Enable { get; set; }

    public NotificationSystem System => Fixture.Engine.Parts.Get<NotificationSystem>() ?? throw new InvalidOperationException("no notification component");

    public static DateTime Parse(string local) => DateTime.Parse(local, CultureInfo.InvariantCulture);

    private GameServices Build()
    {
        Clock = WallClock.StartingAt(Now, Zone);
        Notifier = MakeNotifier?.Invoke(Poster) ?? new ReminderNotifier(Poster);
        return new GameServices { WallClock = Clock, Random = new Random(Seed), Notifier = Notifier };
    }

    /// <summary>Starts the game and lets the scheduling pass run (10 s of real time on the unscaled clock).</summary>
    public NotificationRun Start(Action? beforeInit = null)
    {
        Fixture.Start(0);
        Prepare(beforeInit);
        Fixture.Wait(NotificationSystem.InitDelay + 0.1);
        return this;
    }

    public NotificationRun Restart(Action? beforeInit = null)
    {
        Fixture.Restart(0);
        Prepare(beforeInit);
        Fixture.Wait(NotificationSystem.InitDelay + 0.1);
        return this;
    }

    private void Prepare(Action? beforeInit)
    {
        // The remote values are copied when the (failing) fetch completes on its worker; the pass reads them after.
        if (_waitForRemote) Fixture.RunUntilServices(() => Lines.Contains("--Load Remote Config From FireBase--"), "the remote values copy");
        if (Items != null) System.NotifyItems = Items;
        if (Enable is { } e) System.NotifyEnabled = e;
        beforeInit?.Invoke();
    }

    public List<ScheduledNotification> Scheduled => System.Scheduled;

    public IEnumerable<string> Lines => Fixture.Logger.Snapshot().Select(e => e.Message);

    public IEnumerable<string> Warnings => Fixture.Messages(LogType.Warning);

    /// <summary>The remote "notifications" value, through the store's mirror of the remote values.</summary>
    public NotificationRun RemoteList(string json)
    {
        Fixture.Store.SetString(RemoteConfigController.Notifications, json);
        _waitForRemote = true;
        return this;
    }

    private bool _waitForRemote;

    public IReadOnlyList<Reminder> Pending => ((ReminderNotifier)Notifier).Pending;

    public void Dispose() => Fixture.Dispose();
}
