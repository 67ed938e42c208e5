namespace Vialora.Platform.Services;

/// <summary>A reminder to post after <see cref="Delay"/>.</summary>
public sealed record LocalNotification(string Title, string Content, TimeSpan Delay, string Icon = "bell", bool Silent = false);
