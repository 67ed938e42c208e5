using Tmds.DBus.Protocol;

namespace Vialora.Platform.Notifications;

/// <summary>
/// Posts reminders through the desktop's notification service, <c>org.freedesktop.Notifications</c> on the session
/// D-Bus, with the title, the text, one of our icons and the app name. A fresh connection a post: the service may come
/// and go between reminders. Every step is bounded by <see cref="Timeout"/>, so a bus that never answers costs a
/// worker that long and never the game a frame.
/// </summary>
public sealed class DesktopNotificationService : IReminderPoster
{
    public const string AppName = "Vialora";
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly string? _address;
    private readonly string _iconDir;

    /// <param name="address">The bus to use; null: the session bus of the environment.</param>
    /// <param name="iconDir">Where the icons (bell.png, star.png, crown.png) are.</param>
    public DesktopNotificationService(string? address, string iconDir, TimeSpan? timeout = null)
    {
        _address = address;
        _iconDir = iconDir;
        Timeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    public TimeSpan Timeout { get; }

    public string Name => "the desktop's notification service";

    /// <summary>The session bus address from the environment: DBUS_SESSION_BUS_ADDRESS, else the user's bus socket (cron has no variable).</summary>
    public static string? SessionAddress()
    {
        var env = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (env != null) return env.Length > 0 ? env : null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"))) return "unix:path=" + Path.Combine(runtime, "bus");
        return null;
    }

    public async Task PostAsync(Reminder reminder, CancellationToken cancel)
    {
        var address = _address ?? SessionAddress() ?? throw new NotificationServiceException("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Timeout);
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(deadline.Token).ConfigureAwait(false);
            var markup = await SupportsMarkupAsync(connection, deadline.Token).ConfigureAwait(false);
            var body = markup ? Escape(NoNul(reminder.Content)) : NoNul(reminder.Content);
            await connection.CallMethodAsync(NotifyMessage(connection, reminder, body), static (m, _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new NotificationServiceException($"the session bus did not answer within {Timeout.TotalSeconds:0.#} s");
        }
        catch (DBusErrorReplyException e)
        {
            throw new NotificationServiceException($"the notification service refused: {e.ErrorName}: {e.ErrorMessage}", e);
        }
        catch (DBusConnectFailedException e)
        {
            throw new NotificationServiceException($"the session bus at {address} cannot be reached: {e.Message}", e);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException)
        {
            throw new NotificationServiceException($"the session bus failed: {e.Message}", e);
        }
        finally
        {
            connection.Dispose();
        }
    }

    // Servers that read markup would take a remote text's tags and entities as theirs (links, images); ours are plain text.
    private static async Task<bool> SupportsMarkupAsync(DBusConnection connection, CancellationToken cancel)
    {
        MessageBuffer message;
        using (var w = connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "GetCapabilities", null);
            message = w.CreateMessage();
        }
        try
        {
            var caps = await connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadArrayOfString(), null).WaitAsync(cancel).ConfigureAwait(false);
            return caps.Contains("body-markup");
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.UnknownMethod")
        {
            return false;
        }
    }

    private MessageBuffer NotifyMessage(DBusConnection connection, Reminder reminder, string body)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
        w.WriteString(AppName);
        w.WriteUInt32(0);
        w.WriteString(IconUri(reminder.Icon));
        w.WriteString(NoNul(reminder.Title));
        w.WriteString(body);
        w.WriteArray(Array.Empty<string>());
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(1);
        if (reminder.Silent)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("suppress-sound");
            w.WriteVariantBool(true);
        }
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    /// <summary>The file URI of one of our icons, or empty when it is not there (the service shows its own).</summary>
    public string IconUri(string icon)
    {
        // Only our own names; a stored entry cannot point the service at any other file.
        if (icon is not ("bell" or "star" or "crown")) icon = "bell";
        var path = Path.GetFullPath(Path.Combine(_iconDir, icon + ".png"));
        return File.Exists(path) ? new Uri(path).AbsoluteUri : "";
    }

    // A D-Bus string cannot hold a NUL: the bus would drop the connection and the reminder would never be shown.
    private static string NoNul(string text) => text.Contains('\0') ? text.Replace("\0", "", StringComparison.Ordinal) : text;

    internal static string Escape(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
}
