namespace Vialora.Notifications;

public enum NotificationType
{
    Once = 0,
    Repeat = 1,
}
