namespace Vialora.Platform.Notifications;

/// <summary>A reminder was not shown: no bus, no answer, or the service refused. The message is one line for the log.</summary>
public sealed class NotificationServiceException : Exception
{
    public NotificationServiceException(string message) : base(message) { }

    public NotificationServiceException(string message, Exception inner) : base(message, inner) { }
}
