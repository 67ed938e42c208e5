using System.Diagnostics;
using Vialora.Bench.Play;
using Vialora.Desktop;
using Vialora.Levels;

namespace Vialora.Bench.Desktop;

/// <summary>
/// Pours played through the real play screen (headless, fixed steps, so each settled board's hint search finishes before
/// the next frame) on the 14-tube board: random legal pours, the board put back when none is left. Counts the
/// collections and the bytes allocated over all of it. Usage: <c>hintplay [POURS] [LEVEL] [EXTRA] [--no-hints]</c>.
/// </summary>
public static class HintPlayTiming
{
    private const int WarmUp = 300;

    public static int Run(string[] args)
    {
        // Without the hint search, for the part of the figures that is the play itself.
        var on = !args.Contains("--no-hints");
        args = [.. args.Where(a => a != "--no-hints")];
        var pours = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 1000;
        // A shipped level with empty tubes added, as the extra-tube button adds them; by default the 14-tube bench board.
        var level = args.Length > 1 ? int.Parse(args[1], Measure.Inv) : 0;
        var extra = args.Length > 2 ? int.Parse(args[2], Measure.Inv) : 0;
        int[][]? tubes = level > 0 ? [.. LevelIds.Decode(LevelGenerator.Generate(level)).Select(t => t.ToArray()), .. Enumerable.Repeat(Array.Empty<int>(), extra)] : null;
        using var board = new PlayBoard(board: tubes);
        board.Engine.Clock.FixedStep = true;
        var game = board.Game;
        var hints = DesktopPlay.Of(board.Engine)?.Hints ?? throw new InvalidOperationException("no hint controller in the scene");
        var random = new Random(11);
        hints.Enabled = on;
        Measure.Header($"hintplay: {pours} pours on {(level > 0 ? $"level {level} with {extra} extra tubes" : "the bench board")} ({board.Game.ActiveTubes.Count} tubes) {(on ? "with the hint search on every settle" : "with the hint search off")}");

        // Warm up: the code paths, and the search's store grown to what this board's positions need. Counted apart.
        var warm = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var warmAll = GC.GetTotalAllocatedBytes(precise: true);
        Play(board, hints, on, random, WarmUp);
        Console.WriteLine($"   warm-up, {WarmUp} pours: collections gen0 {GC.CollectionCount(0) - warm[0]}, gen1 {GC.CollectionCount(1) - warm[1]}, gen2 {GC.CollectionCount(2) - warm[2]}; " +
                          $"allocated {Measure.F((GC.GetTotalAllocatedBytes(precise: true) - warmAll) / 1e6, 2)} MB (all threads, the scene's build not counted)");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var main0 = GC.GetAllocatedBytesForCurrentThread();
        var all0 = GC.GetTotalAllocatedBytes(precise: true);
        var t0 = Stopwatch.GetTimestamp();
        var (searches, kinds, resets) = Play(board, hints, on, random, pours);
        var ms = Measure.Ms(t0, Stopwatch.GetTimestamp());
        var all = GC.GetTotalAllocatedBytes(precise: true) - all0;
        var main = GC.GetAllocatedBytesForCurrentThread() - main0;

        Console.WriteLine($"   {pours} pours, {searches} settled boards searched ({string.Join(", ", kinds.Select(k => $"{k.Key.ToString().ToLowerInvariant()} {k.Value}"))}), board put back {resets} times, {Measure.F(ms, 0)} ms");
        Console.WriteLine($"   collections: gen0 {GC.CollectionCount(0) - gen[0]}, gen1 {GC.CollectionCount(1) - gen[1]}, gen2 {GC.CollectionCount(2) - gen[2]}");
        Console.WriteLine($"   allocated: all threads {Measure.F(all / 1e6, 2)} MB ({Measure.F(all / (double)pours, 0)} bytes a pour), main thread {Measure.F(main / 1e6, 2)} MB ({Measure.F(main / (double)pours, 0)} bytes a pour)");
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        _ = game;
        return 0;
    }

    private static (int Searches, SortedDictionary<HintKind, int> Kinds, int Resets) Play(PlayBoard board, HintController hints, bool on, Random random, int pours)
    {
        var kinds = new SortedDictionary<HintKind, int>();
        var searches = 0;
        var resets = 0;
        var pairs = new List<(int, int)>();
        for (var done = 0; done < pours;)
        {
            Settle(board, hints, on);
            if (hints.Answer is { } answer)
            {
                searches++;
                kinds[answer.Kind] = kinds.GetValueOrDefault(answer.Kind) + 1;
            }

            var tubes = board.Game.ActiveTubes.Select(t => (IReadOnlyList<int>)t.Waters).ToList();
            pairs.Clear();
            for (var from = 0; from < tubes.Count; from++)
                for (var to = 0; to < tubes.Count; to++)
                    if (from != to && BoardRules.CanPour(tubes, from, to)) pairs.Add((from, to));
            if (pairs.Count == 0 || BoardRules.IsWon(tubes) || hints.Answer is { Kind: HintKind.Stuck })
            {
                board.ResetLayers();
                board.Game.PreviousState.Levels.Clear();
                resets++;
                continue;
            }

            var (a, b) = pairs[random.Next(pairs.Count)];
            board.Game.ClickTube(board.Tube(a));
            board.Game.ClickTube(board.Tube(b));
            done++;
        }
        return (searches, kinds, resets);
    }

    // Frames until no tube moves and the search for the settled board has answered.
    private static void Settle(PlayBoard board, HintController hints, bool on)
    {
        // The first search may have started before fixed steps were on, so it can still be running on its worker.
        var until = Stopwatch.GetTimestamp() + (30 * Stopwatch.Frequency);
        for (var frames = 0; frames < 900 || Stopwatch.GetTimestamp() < until; frames++)
        {
            board.Frame();
            if (board.Game.ActiveTubes.All(t => !t.Busy && !t.IsBeingPoured && t.FillSourceCount == 0) && (!on || hints.Answer != null)) return;
            if (frames >= 900) Thread.Sleep(1);
        }
        throw new InvalidOperationException($"the board did not settle with an answer within 30 s (search: {hints.SearchState}, placing: {board.Game.IsPlacing}, busy: {board.Game.ActiveTubes.Count(t => t.Busy)})");
    }
}
