using Vialora.Platform.Notifications;
using Vialora.Platform.Storage;
using Vialora.Platform.Timing;

namespace Vialora.Automation;

/// <summary>
/// <c>--post-due-reminders</c>: posts what is due from the data folder's store and exits, for a user timer or cron.
/// While a game runs on the folder it posts its own reminders, so this run leaves them to it.
/// </summary>
internal static class ReminderRun
{
    public const string GameRunning = "Vialora is running with this data folder and posts its own reminders; nothing to do";

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr, IReminderPoster? poster = null)
    {
        var dataDir = options.ResolvedDataDir;
        if (!File.Exists(Path.Combine(dataDir, SqliteStore.FileName)))
        {
            stdout.WriteLine("no reminder is scheduled (no settings store in " + dataDir + ")");
            return ExitCodes.Ok;
        }
        using var folderLock = DataFolderLock.TryTake(dataDir, out var held, out _);
        if (held)
        {
            stdout.WriteLine(GameRunning);
            return ExitCodes.Ok;
        }
        using var store = SqliteStore.Open(dataDir, message => stderr.WriteLine(GameRunner.OneLine(message)));
        var clock = options.Now is { } now ? WallClock.StartingAt(now) : WallClock.Local();
        // A reminder posted on a day whose daily puzzle is not done says so.
        var noted = new Mastery.DailyReminderNote(poster ?? Notifications.Reminders.Poster()).Read(store, clock);
        var problem = DueReminders.PostOnce(store, noted, clock.GetUtcNow(), line => stdout.WriteLine(GameRunner.OneLine(line)), out _);
        if (problem == null) return ExitCodes.Ok;
        // A timer or cron sees the failure; the reminder is tried again on its next run.
        stderr.WriteLine(GameRunner.OneLine(problem));
        return ExitCodes.Failed;
    }
}
