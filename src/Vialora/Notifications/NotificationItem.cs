namespace Vialora.Notifications;

/// <summary>One reminder of the scene's list. Titles, texts, icons and the hour come from elsewhere; see <see cref="NotificationSystem"/>.</summary>
public sealed class NotificationItem
{
    public int Id;
    public string Title = "";
    public string[] Content = [];
    public string SmallIcon = "";
    public string BigIcon = "";
    public bool HasSound = true;
    public bool HasVibrate;
    public NotificationType NotificationType;
    public NotificationTimeType NotificationTimeType;
    /// <summary>Seconds from now (<see cref="NotificationTimeType.DelayTime"/>).</summary>
    public int DelayTime;
    /// <summary>Days from today (<see cref="NotificationTimeType.DelayDate"/>).</summary>
    public int DelayDate;
    /// <summary>Target weekday (<see cref="NotificationTimeType.DelayDateInWeek"/>).</summary>
    public DayOfWeek DateInWeek;
    public int ExactHour;
    public int ExactMinute;
    public int ExactSecond;
    /// <summary>"dd/mm/yyyy" (<see cref="NotificationTimeType.SpecificDate"/>).</summary>
    public string ExactDate = "";
    /// <summary>How many a <see cref="NotificationType.Repeat"/> item schedules.</summary>
    public int RepeatTimes;
}
