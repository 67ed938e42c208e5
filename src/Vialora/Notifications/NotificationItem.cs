namespace Vialora.Notifications;

/// <summary>One reminder of the scene's list. Titles, texts, icons and the hour come from elsewhere; see <see cref="NotificationSystem"/>.</summary>
public sealed class NotificationItem
{
    public int id;
    public string title = "";
    public string[] content = [];
    public string small_icon = "";
    public string big_icon = "";
    public bool hasSound = true;
    public bool hasVibrate;
    public NotificationType notificationType;
    public NotificationTimeType notificationTimeType;
    /// <summary>Seconds from now (<see cref="NotificationTimeType.DelayTime"/>).</summary>
    public int delayTime;
    /// <summary>Days from today (<see cref="NotificationTimeType.DelayDate"/>).</summary>
    public int delayDate;
    /// <summary>Target weekday (<see cref="NotificationTimeType.DelayDateInWeek"/>).</summary>
    public DayOfWeek dateInWeek;
    public int exactHour;
    public int exactMinute;
    public int exactSecond;
    /// <summary>"dd/mm/yyyy" (<see cref="NotificationTimeType.SpecificDate"/>).</summary>
    public string exactDate = "";
    /// <summary>How many a <see cref="NotificationType.Repeat"/> item schedules.</summary>
    public int repeatTimes;
}
