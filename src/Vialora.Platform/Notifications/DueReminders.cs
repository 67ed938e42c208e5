using Vialora.Platform.Storage;

namespace Vialora.Platform.Notifications;

/// <summary>
/// <c>--post-due-reminders</c>: one pass over the stored reminders with no game running. Posts the latest due one
/// (dropping older due ones with it), takes them out of the store and commits.
/// </summary>
public static class DueReminders
{
    /// <summary>Null when nothing was due or the pass posted; otherwise why nothing was posted (the entries stay due).</summary>
    public static string? PostOnce(IKeyValueStore store, IReminderPoster poster, DateTimeOffset nowUtc, Action<string> log, out DuePass? posted)
    {
        posted = null;
        var book = ReminderBook.Load(store);
        if (book.LoadProblem is { } problem) log("reminders: " + problem);
        var due = book.Due(nowUtc);
        if (due.Count == 0)
        {
            log(book.Next is { } next ? $"no reminder is due; the next one falls due at {next.UtcDateTime:yyyy-MM-dd HH:mm:ss} UTC" : "no reminder is scheduled");
            return null;
        }
        var pass = DuePass.Of(due);
        try
        {
            poster.PostAsync(pass.Shown, CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is NotificationServiceException or IOException or InvalidOperationException)
        {
            return $"reminder \"{pass.Shown.Title}\" was not posted: {e.Message}; it stays due";
        }
        book.Remove(pass.Ids);
        store.Commit();
        log(pass.LogLine(poster.Name));
        posted = pass;
        return null;
    }
}
