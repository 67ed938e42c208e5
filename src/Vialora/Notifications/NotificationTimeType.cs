namespace Vialora.Notifications;

public enum NotificationTimeType
{
    /// <summary>Seconds from now.</summary>
    DelayTime = 0,
    /// <summary>Days from today, at the usual hour.</summary>
    DelayDate = 1,
    /// <summary>The next given weekday, at the usual hour.</summary>
    DelayDateInWeek = 2,
    /// <summary>A calendar date "dd/mm/yyyy", at the usual hour.</summary>
    SpecificDate = 3,
}
