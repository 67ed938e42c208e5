namespace Vialora.Platform.Notifications;

/// <summary>One scheduled reminder as the store keeps it: what to show and when it falls due (UTC).</summary>
public sealed record Reminder(string Id, string Title, string Content, string Icon, bool Silent, DateTimeOffset DueUtc);
