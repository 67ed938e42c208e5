namespace Vialora.Platform.Notifications;

/// <summary>Shows one reminder on the desktop now. Runs on a worker thread; throws when the reminder was not shown.</summary>
public interface IReminderPoster
{
    /// <summary>A few words for the log: where reminders go.</summary>
    string Name { get; }

    Task PostAsync(Reminder reminder, CancellationToken cancel);
}
