using Vialora.Platform.Storage;
using Vialora.Play;

namespace Vialora.Bench.Play;

/// <summary>
/// Writes a data folder whose saved board (the 14-tube <see cref="PlayBoard"/>) carries a history of POURS snapshots
/// (default 10,000), stored by the game's own save, for timing a start with a long history.
/// Usage: <c>history-store DIR [POURS]</c>.
/// </summary>
public static class HistoryStore
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: history-store DIR [POURS]");
            return 2;
        }
        var pours = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        var failed = false;
        using (var store = SqliteStore.Open(args[0], e => { failed = true; Console.Error.WriteLine(e); }))
        {
            using var board = new PlayBoard(store);
            board.Game.PreviousState.Levels = SaveTiming.Snapshots(pours, new Random(7));
            board.Game.SaveCurrentState();
            store.Commit();
            var keys = store.All().Count(k => k.Key.StartsWith("SavedUndo", StringComparison.Ordinal));
            var chars = store.All().Where(k => k.Key.StartsWith("SavedUndo", StringComparison.Ordinal)).Sum(k => (k.Value as string)?.Length ?? 0);
            Console.WriteLine($"history of {pours} snapshots in {keys} keys, {chars} chars, in {Path.Combine(args[0], SqliteStore.FileName)}");
        }
        return failed ? 1 : 0;
    }
}
