using Vialora.Platform;
using Vialora.Platform.Notifications;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Platform.Timing;

namespace Vialora.Mastery;

/// <summary>
/// Posts reminders through another poster, adding a line about the daily puzzle when the day a reminder is posted
/// has its puzzle still to do, for a player who has solved a daily puzzle before (the others are not pressed to).
/// Whether it is done is read from the store on the main thread (each frame in a game, or once by a posting run);
/// the posting itself may run on a worker.
/// </summary>
public sealed class DailyReminderNote(IReminderPoster inner) : IReminderPoster, IEngineService
{
    public const string Note = "Today's daily puzzle is waiting.";

    // The line to add, or null when the day's puzzle needs no word.
    private volatile string? _note;
    private Engine? _engine;

    public string Name => inner.Name;

    /// <summary>For a run with no engine: the day's state, read now.</summary>
    public DailyReminderNote Read(IKeyValueStore store, WallClock clock)
    {
        _note = NoteFor(store, DateOnly.FromDateTime(clock.LocalNow));
        return this;
    }

    public void Attach(Engine engine) => _engine = engine;

    public void Tick()
    {
        if (_engine is { } e) _note = NoteFor(e.Store, DateOnly.FromDateTime(e.Services.WallClock.LocalNow));
    }

    /// <summary>The line for a reminder posted on <paramref name="today"/>; null when done, or never played.</summary>
    public static string? NoteFor(IKeyValueStore store, DateOnly today)
    {
        if (DailyStreak.LastDone(store) is not { } last || last == today) return null;
        var streak = DailyStreak.Current(store, today);
        return streak > 0 ? $"{Note} Keep your {streak}-day streak!" : Note;
    }

    public Task PostAsync(Reminder reminder, CancellationToken cancel) =>
        inner.PostAsync(_note is { } note ? With(reminder, note) : reminder, cancel);

    private static Reminder With(Reminder reminder, string note) =>
        reminder with { Content = reminder.Content.Length == 0 ? note : reminder.Content + "\n" + note };
}
