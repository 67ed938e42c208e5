using Vialora.Platform.Notifications;

namespace Vialora.Notifications;

/// <summary>Where this system's reminders go: the desktop's notification service on Linux, the log elsewhere (until their notifier exists).</summary>
public static class Reminders
{
    /// <summary>Our icons, drawn by the asset tool and copied next to the executable.</summary>
    public static string IconDir => Path.Combine(AppContext.BaseDirectory, "assets", "Notifications");

    public static IReminderPoster Poster(string? busAddress = null) =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? new DesktopNotificationService(busAddress, IconDir) : new LogOnlyPoster();
}
