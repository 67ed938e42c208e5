using System.Globalization;
using System.Text.Json;
using Vialora.Platform;
using Vialora.Platform.Notifications;
using Vialora.Platform.Scene;
using Vialora.Scenes;

namespace Vialora.Notifications;

/// <summary>The reminders: the notification component with the scene's list, and the dump's <c>notifications</c> and <c>reminders</c>.</summary>
public sealed class NotificationsScenePart : IScenePart
{
    /// <summary>Our own texts for the reminders that pick one; a non-empty remote "notifications" replaces them.</summary>
    public const string BuiltInTexts = """
        {"notifications":[
          {"title":"Vialora","content":"Your tubes are waiting. One more level?"},
          {"title":"A calm minute","content":"Pour, sort, breathe: a new level is ready for you."},
          {"title":"Colours in a muddle","content":"Some tubes need sorting. Can you help?"}
        ]}
        """;

    /// <summary>Tomorrow at the usual hour; in three days at a time that suits the day; every Saturday for four weeks.</summary>
    public static List<NotificationItem> Items() =>
    [
        new() { Id = 1, NotificationType = NotificationType.Once, NotificationTimeType = NotificationTimeType.DelayDate, DelayDate = 1 },
        new() { Id = 2, NotificationType = NotificationType.Repeat, NotificationTimeType = NotificationTimeType.DelayDate, DelayDate = 3, RepeatTimes = 1 },
        new() { Id = 3, NotificationType = NotificationType.Repeat, NotificationTimeType = NotificationTimeType.DelayDateInWeek, DateInWeek = DayOfWeek.Saturday, RepeatTimes = 4 },
    ];

    public void Build(SceneContext scene)
    {
        var o = new SceneObject("NotificationSystem", scene.Managers);
        var system = o.AddComponent(new NotificationSystem { NotifyEnabled = true, NotifyItems = Items(), NotificationsData = BuiltInTexts });
        var engine = scene.Engine;
        engine.StateSections.Add(new StateSection(w => WriteScheduled(w, system)));
        engine.StateSections.Add(new StateSection(w => WriteReminders(w, engine, system)));
    }

    private static void WriteScheduled(Utf8JsonWriter w, NotificationSystem system)
    {
        w.WriteStartArray("notifications");
        foreach (var n in system.Scheduled)
        {
            w.WriteStartObject();
            w.WriteString("title", n.Title);
            w.WriteString("content", n.Content);
            w.WriteNumber("delay", n.Delay);
            w.WriteString("icon", n.Icon);
            w.WriteString("due", Local(n.DueLocal));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteReminders(Utf8JsonWriter w, Engine engine, NotificationSystem system)
    {
        w.WriteStartObject("reminders");
        w.WriteBoolean("initialized", system.Initialized);
        w.WriteBoolean("enabled", system.EnableNotify);
        w.WriteNumber("usualHour", system.AlmostHours);
        w.WriteStartArray("history");
        foreach (var h in system.StartupRecently) w.WriteNumberValue(h);
        w.WriteEndArray();
        w.WriteNumber("texts", system.NotifyItemInfoList.Count);
        w.WriteString("now", Local(engine.Services.WallClock.LocalNow));
        if (engine.Services.Notifier is ReminderNotifier notifier)
        {
            w.WriteString("poster", notifier.PosterName);
            w.WriteStartArray("pending");
            foreach (var r in notifier.Pending) WriteReminder(w, r);
            w.WriteEndArray();
            w.WriteStartArray("posted");
            foreach (var r in notifier.Posted) WriteReminder(w, r);
            w.WriteEndArray();
            w.WriteNumber("failures", notifier.Failures);
            if (notifier.LastProblem is { } p) w.WriteString("lastProblem", p);
            else w.WriteNull("lastProblem");
        }
        w.WriteEndObject();
    }

    private static void WriteReminder(Utf8JsonWriter w, Reminder r)
    {
        w.WriteStartObject();
        w.WriteString("title", r.Title);
        w.WriteString("content", r.Content);
        w.WriteString("icon", r.Icon);
        w.WriteString("due", r.DueUtc.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
        w.WriteEndObject();
    }

    private static string Local(DateTime t) => t.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
}
