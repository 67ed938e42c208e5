namespace Vialora.Notifications;

/// <summary>A notification handed to the notifier in this run, as the state dump lists it.</summary>
public sealed record ScheduledNotification(string Title, string Content, long Delay, string Icon, DateTime DueLocal);
