using System.Globalization;

namespace Vialora.Platform.Notifications;

/// <summary>
/// What one pass posts: when several reminders are due at once (the game or the timer was away), only the latest is
/// shown and the older ones are dropped with it, so a player coming back never gets a pile of them.
/// </summary>
public sealed record DuePass(Reminder Shown, IReadOnlyCollection<string> Ids, int Superseded)
{
    public static DuePass Of(IReadOnlyList<Reminder> due) =>
        new(due[^1], due.Select(r => r.Id).ToHashSet(), due.Count - 1);

    public string LogLine(string where)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"reminder posted through {where}: \"{Shown.Title}\" - \"{Shown.Content}\" (due {Shown.DueUtc.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC)");
        return Superseded > 0 ? line + string.Create(CultureInfo.InvariantCulture, $"; {Superseded} older due reminders dropped with it") : line;
    }
}
