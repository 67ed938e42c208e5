using System.Diagnostics;
using Vialora.Platform.Storage;
using Vialora.Play;

namespace Vialora.Bench.Play;

/// <summary>
/// <see cref="GameController.SaveCurrentState"/> on the 14-tube board with 10, 100 and 1,000 snapshots of history.
/// The snapshots come from random legal pours from the starting board. Usage: <c>save</c>.
/// </summary>
public static class SaveTiming
{
    private static readonly int[] Histories = [10, 100, 1000];

    public static int Run(string[] args)
    {
        _ = args;
        using var board = new PlayBoard();
        var game = board.Game;
        var snapshots = Snapshots(Histories[^1], new Random(7));

        Measure.Header("save: SaveCurrentState() on a 14-tube board");
        var results = new List<(int History, double Ms, double Bytes, int Chars)>();
        foreach (var n in Histories)
        {
            game.PreviousState.Levels = snapshots.Take(n).ToList();
            // Enough calls for about the same total work at each size, never fewer than 30.
            var calls = Math.Max(30, 20_000 / n);
            for (var i = 0; i < Math.Max(10, calls / 5); i++) game.SaveCurrentState();
            var samples = new Samples(calls);
            for (var i = 0; i < calls; i++)
            {
                var probe = Probe.Start();
                game.SaveCurrentState();
                probe.AddTo(samples);
            }
            var chars = StoredHistoryChars(game.Engine.Store);
            Console.WriteLine($"-- history of {n} snapshots (stored history: {chars} chars):");
            samples.Print("call");
            results.Add((n, Median(samples), samples.MeanBytes, chars));
        }

        Console.WriteLine("-- growth against the smallest history:");
        var (n0, ms0, bytes0, _) = results[0];
        foreach (var (n, ms, bytes, _) in results)
            Console.WriteLine($"   {n,5} snapshots: x{Measure.F((double)n / n0, 0),-5} history  x{Measure.F(ms / ms0, 1),-7} time (median)  " +
                              $"x{Measure.F(bytes / bytes0, 1),-7} bytes   per snapshot: {Measure.F(ms * 1000 / n, 2)} us, {Measure.F(bytes / n, 0)} bytes");
        Session(game, snapshots);
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return 0;
    }

    /// <summary>A session of 1,000 pours: each adds a snapshot and saves, as a pour does. Collections counted over all of it.</summary>
    private static void Session(GameController game, List<Level> snapshots)
    {
        game.PreviousState.Levels = new List<Level>();
        game.SaveCurrentState();
        GC.Collect();
        var gen2 = GC.CollectionCount(2);
        var gen0 = GC.CollectionCount(0);
        var last = new Samples(50);
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < Histories[^1]; i++)
        {
            game.PreviousState.Levels.Insert(0, snapshots[snapshots.Count - 1 - i]);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var s0 = Stopwatch.GetTimestamp();
            game.SaveCurrentState();
            var s1 = Stopwatch.GetTimestamp();
            if (i >= Histories[^1] - 50) last.Add(Measure.Ms(s0, s1), GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        Console.WriteLine($"-- a session of {Histories[^1]} pours, one save each, from an empty history ({Measure.F(Measure.Ms(t0, Stopwatch.GetTimestamp()), 0)} ms in all):");
        Console.WriteLine($"   collections: gen0 {GC.CollectionCount(0) - gen0}, gen2 {GC.CollectionCount(2) - gen2}; stored history at the end: {StoredHistoryChars(game.Engine.Store)} chars");
        Console.WriteLine("   the last 50 saves (history of 950 to 1,000 snapshots):");
        last.Print("save");
    }

    // "SavedUndo" and its older blocks, if any.
    private static int StoredHistoryChars(IKeyValueStore store)
    {
        var chars = store.GetString("SavedUndo").Length;
        for (var b = 1; b <= store.GetInt(GameController.HistoryBlocksKey); b++) chars += store.GetString(GameController.HistoryBlockKey(b)).Length;
        return chars;
    }

    private static double Median(Samples s) => s.MedianMs;

    /// <summary>Positions a player could reach: each one pour on from the last, newest first like the history.</summary>
    internal static List<Level> Snapshots(int count, Random random)
    {
        var tubes = PlayBoard.Board.Select(t => t.ToList()).ToArray();
        var list = new List<Level>(count);
        while (list.Count < count)
        {
            var from = random.Next(tubes.Length);
            var to = random.Next(tubes.Length);
            if (from == to || tubes[from].Count == 0 || tubes[to].Count == 4) continue;
            if (tubes[to].Count > 0 && tubes[to][^1] != tubes[from][^1]) continue;
            tubes[to].Add(tubes[from][^1]);
            tubes[from].RemoveAt(tubes[from].Count - 1);
            list.Add(new Level(tubes.Select(t => new TubeDescriptor(t.ToArray())).ToArray()));
        }
        list.Reverse();
        return list;
    }
}
