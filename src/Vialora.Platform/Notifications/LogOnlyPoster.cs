namespace Vialora.Platform.Notifications;

/// <summary>Systems without a notifier of ours yet: a due reminder becomes one log line (written by the caller).</summary>
public sealed class LogOnlyPoster : IReminderPoster
{
    public string Name => "the log only";

    public Task PostAsync(Reminder reminder, CancellationToken cancel) => Task.CompletedTask;
}
