using System.Globalization;
using System.Text.Json;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;
using Vialora.Remote;

namespace Vialora.Notifications;

/// <summary>
/// Schedules the reminders to come back and play. Ten seconds after start (unscaled clock) it records the launch hour,
/// works out the player's usual hour from the last 20 launches, cancels what it scheduled before and schedules the
/// scene's <see cref="NotifyItems"/> afresh with the remote texts. Local dates and times come from the wall clock of
/// the services, random picks from their seeded random source. Main thread.
/// </summary>
public sealed class NotificationSystem : Component
{
    public const string NotificationsKey = "notifications";
    public const string TitleKey = "title";
    public const string ContentKey = "content";
    public const string StartupKey = "startup_ago_session_";
    public const int HistoryLength = 20;
    public const float InitDelay = 10f;

    /// <summary>The small icons a notification picks from.</summary>
    public static readonly string[] SmallIcons = ["bell", "star", "crown"];

    /// <summary>The usual launch hour, 1 to 24; the current hour until <see cref="Init"/> ran.</summary>
    public int AlmostHours;

    /// <summary>Launch hours of the last 20 launches, newest first; -1 where there is none.</summary>
    public int[] StartupRecently = new int[HistoryLength];

    /// <summary>Set in the scene: when false nothing is cancelled or scheduled.</summary>
    public bool NotifyEnabled;

    public List<NotificationItem> NotifyItems = new();

    /// <summary>JSON of the notification texts; the remote "notifications" value replaces it when that is not empty.</summary>
    public string NotificationsData = "";

    public List<NotifyItemInfo> NotifyItemInfoList = new();

    public bool EnableNotify => NotifyEnabled;

    /// <summary>What this run handed to the notifier, in order (the dump's <c>notifications</c>).</summary>
    public List<ScheduledNotification> Scheduled { get; } = new();

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool Initialized { get; private set; }

    private DateTime LocalNow => Services.WallClock.LocalNow;

    protected override void Awake()
    {
        if (Engine.Parts.Get<NotificationSystem>() is { } other && other != this)
        {
            GameObject.SetActive(false);
            return;
        }
        Engine.Parts.Set(this);
        AlmostHours = LocalNow.Hour;
        Engine.Tweens.DelayedCall(InitDelay, Init, unscaledTime: true, target: this);
    }

    /// <summary>The whole scheduling pass; runs once, <see cref="InitDelay"/> seconds of real time after creation.</summary>
    public void Init()
    {
        Engine.Logger.Log("-- Init Notification --" + (NotifyEnabled ? "True" : "False"));
        SetStartupRecently(ReminderTimes.LaunchHour(LocalNow));
        AlmostHours = GetAlmostRecently();
        GetNotificationData();
        if (NotifyEnabled)
        {
            Engine.Logger.Log("enable notification");
            CancelAllNotification();
            SetupNewNotification();
            Engine.Logger.Log("Created notification crossplatform android");
        }
        Initialized = true;
    }

    public void LoadStartupRecently()
    {
        for (var i = 0; i < HistoryLength; i++) StartupRecently[i] = Engine.Store.GetInt(StartupKey + i, -1);
    }

    public void SetStartupRecently(int lastRecently)
    {
        LoadStartupRecently();
        Engine.Store.SetInt(StartupKey + 0, lastRecently);
        for (var i = 1; i < HistoryLength; i++) Engine.Store.SetInt(StartupKey + i, StartupRecently[i - 1]);
        LoadStartupRecently();
    }

    public int GetAlmostRecently() => ReminderTimes.UsualHour(StartupRecently);

    public void GetNotificationData()
    {
        var own = NotificationsData;
        if (!string.IsNullOrEmpty(RemoteValues.Of(Engine).NotificationsValue)) NotificationsData = RemoteValues.Of(Engine).NotificationsValue;
        // A remote text that does not read must not cost the scene's own texts.
        if (!TryParseJsonData(ref NotifyItemInfoList, NotificationsData) && !string.Equals(own, NotificationsData, StringComparison.Ordinal))
            TryParseJsonData(ref NotifyItemInfoList, own);
    }

    /// <summary>
    /// Reads {"notifications":[{"title":..,"content":..},..]}; a member's value is taken as its text. Text that does
    /// not read leaves <paramref name="list"/> as it was; entries with neither a title nor a text are left out.
    /// </summary>
    public void ParseJsonData(ref List<NotifyItemInfo> list, string jsonData) => TryParseJsonData(ref list, jsonData);

    /// <summary><see cref="ParseJsonData"/>; false when the text was empty or did not read.</summary>
    private bool TryParseJsonData(ref List<NotifyItemInfo> list, string jsonData)
    {
        if (string.IsNullOrEmpty(jsonData)) return false;
        try
        {
            using var doc = JsonDocument.Parse(jsonData);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(NotificationsKey, out var array)
                || array.ValueKind != JsonValueKind.Array)
            {
                Engine.Logger.Warning("notifications: the text has no \"notifications\" list; the notification texts stay as they were");
                return false;
            }
            var parsed = new List<NotifyItemInfo>();
            var blank = 0;
            foreach (var e in array.EnumerateArray())
            {
                var info = new NotifyItemInfo(TextOf(e, TitleKey), TextOf(e, ContentKey));
                if (info.Title.Length == 0 && info.Content.Length == 0) blank++;
                else parsed.Add(info);
            }
            if (blank > 0) Engine.Logger.Warning($"notifications: {blank} entries with neither a title nor a text were left out");
            list = parsed;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not Unicode (a lone surrogate) has no text.
            Engine.Logger.Warning($"notifications: the text is not JSON ({e.Message}); the notification texts stay as they were");
            return false;
        }
    }

    private static string TextOf(JsonElement entry, string member)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(member, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => v.GetRawText(),
        };
    }

    public void SetupNewNotification()
    {
        foreach (var item in NotifyItems) SetupNotify(item);
    }

    public void SetupNotify(NotificationItem item)
    {
        var now = LocalNow;
        var today = now.Date;
        if (item.NotificationTimeType == NotificationTimeType.DelayDateInWeek && !Enum.IsDefined(item.DateInWeek))
        {
            Engine.Logger.Warning($"notification item {item.Id}: weekday {(int)item.DateInWeek} is not a day of the week; skipped");
            return;
        }
        if (item.NotificationType == NotificationType.Once)
        {
            var title = RemoteValues.Of(Engine).NotifyDayTitleValue;
            var content = RemoteValues.Of(Engine).NotifyDayContentValue;
            switch (item.NotificationTimeType)
            {
                case NotificationTimeType.DelayTime:
                    Send(item, title, content, item.DelayTime);
                    break;
                case NotificationTimeType.DelayDate:
                    Occurrence(item, () =>
                    {
                        var delay = DelayTo(ReminderTimes.At(today.AddDays(item.DelayDate), AlmostHours, item.ExactMinute, item.ExactSecond));
                        Engine.Logger.Log(string.Create(CultureInfo.InvariantCulture, $"notification item {item.Id}: DelayDate delay {delay} s"));
                        Send(item, title, content, delay);
                    });
                    break;
                case NotificationTimeType.DelayDateInWeek:
                    Occurrence(item, () => Send(item, title, content,
                        DelayTo(ReminderTimes.At(today.AddDays(ReminderTimes.DaysUntil(item.DateInWeek, today.DayOfWeek)), AlmostHours, item.ExactMinute, item.ExactSecond))));
                    break;
                case NotificationTimeType.SpecificDate:
                    if (!ReminderTimes.TryParseExactDate(item.ExactDate, out var date))
                    {
                        Engine.Logger.Warning($"notification item {item.Id}: exactDate \"{item.ExactDate}\" is not a date in the form dd/mm/yyyy; skipped");
                        return;
                    }
                    Occurrence(item, () => Send(item, title, content, DelayTo(ReminderTimes.At(date, AlmostHours, item.ExactMinute, item.ExactSecond))));
                    break;
            }
            return;
        }

        var emptyListTold = false;
        for (var k = 1; k <= item.RepeatTimes; k++)
        {
            var n = k;
            switch (item.NotificationTimeType)
            {
                case NotificationTimeType.DelayTime:
                    Send(item, RemoteValues.Of(Engine).NotifyDayTitleValue, RemoteValues.Of(Engine).NotifyDayContentValue, (long)item.DelayTime * n);
                    break;
                case NotificationTimeType.DelayDateInWeek:
                    Occurrence(item, () =>
                    {
                        var d = ReminderTimes.DaysUntil(item.DateInWeek, today.DayOfWeek) + 7 * (n - 1);
                        Send(item, RemoteValues.Of(Engine).NotifyWeekTitleValue, RemoteValues.Of(Engine).NotifyWeekContentValue,
                            DelayTo(ReminderTimes.At(today.AddDays(d), AlmostHours, item.ExactMinute, item.ExactSecond)));
                    });
                    break;
                case NotificationTimeType.DelayDate:
                    Occurrence(item, () =>
                    {
                        var day = today.AddDays((double)item.DelayDate * n);
                        var target = ReminderTimes.WeekendOrWeekdayTime(day, Services.Random);
                        if (NotifyItemInfoList.Count == 0)
                        {
                            // Nothing to pick a title and text from: this occurrence is skipped.
                            if (!emptyListTold) Engine.Logger.Log($"notification item {item.Id}: no notification texts to pick from; skipped");
                            emptyListTold = true;
                            return;
                        }
                        var info = NotifyItemInfoList[Services.Random.Next(NotifyItemInfoList.Count)];
                        Send(item, info.Title, info.Content, DelayTo(target));
                    });
                    break;
                case NotificationTimeType.SpecificDate:
                    return;
            }
        }
    }

    // A date past the calendar's ends (an absurd clock or item) skips that one occurrence.
    private void Occurrence(NotificationItem item, Action schedule)
    {
        try { schedule(); }
        catch (ArgumentOutOfRangeException)
        {
            Engine.Logger.Warning($"notification item {item.Id}: its date lies outside the calendar; skipped");
        }
    }

    // The whole-second delay of a target time, and the exact time behind it for the notifier: the truncation is the
    // delay's, not the reminder's, which falls due at the target itself.
    private long DelayTo(DateTime target)
    {
        _target = target;
        return ReminderTimes.DelaySeconds(target, Services.WallClock.GetUtcNow(), Services.WallClock.LocalTimeZone);
    }

    private DateTime? _target;

    private void Send(NotificationItem item, string title, string content, long delay)
    {
        try { SendNotification(item.Id, title, content, item.SmallIcon, item.BigIcon, delay, item.HasSound, item.HasVibrate); }
        finally { _target = null; }
    }

    /// <summary>Posts one notification <paramref name="delay"/> seconds from now; only the title, the text and the delay are used.</summary>
    public void SendNotification(int id, string title, string content, string smallIcon, string bigIcon, long delay, bool hasSound, bool hasVibrate)
    {
        if (!NotifyEnabled) return;
        if (delay <= 0)
        {
            Engine.Logger.Log("can't start a notification with time <=0");
            return;
        }
        ScheduleLocalNotification(title, content, delay);
    }

    public void ScheduleLocalNotification(string title, string content, double delay)
    {
        var icon = SmallIcons[Services.Random.Next(SmallIcons.Length)];
        var now = Services.WallClock.GetUtcNow();
        if (delay >= (DateTimeOffset.MaxValue - now).TotalSeconds)
        {
            Engine.Logger.Warning($"notification \"{title}\": due past the calendar's end; skipped");
            return;
        }
        var zone = Services.WallClock.LocalTimeZone;
        var span = TimeSpan.FromSeconds(delay);
        DateTime due;
        if (_target is { } target)
        {
            due = target;
            var exact = ReminderTimes.ToUtc(target, zone) - now.UtcDateTime;
            if (exact > TimeSpan.Zero) span = exact;
        }
        else
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc((now + span).UtcDateTime, zone);
            due = local.AddTicks(-(local.Ticks % TimeSpan.TicksPerSecond));
        }
        Services.Notifier.Schedule(new LocalNotification(title, content, span, icon, Silent: false));
        Scheduled.Add(new ScheduledNotification(title, content, (long)delay, icon, due));
    }

    /// <summary>Cancels every notification this app scheduled (also those of earlier runs).</summary>
    public void CancelAllNotification()
    {
        Services.Notifier.CancelAll();
        Scheduled.Clear();
    }
}
