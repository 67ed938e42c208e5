using System.Diagnostics;
using Vialora.Bench.Play;
using Vialora.Desktop;
using Vialora.Levels;

namespace Vialora.Bench.Desktop;

/// <summary>
/// Pours played through the real play screen (headless, fixed steps, so each settled board's hint search finishes before
/// the next frame) on the 14-tube board: random legal pours, the board put back when none is left. Counts the
/// collections and the bytes allocated over all of it. Usage: <c>hintplay [POURS] [LEVEL [EXTRA] | 16 | 40] [--no-hints]</c>.
/// </summary>
public static class HintPlayTiming
{
    private const int WarmUp = 300;

    private static readonly int[] SideBySideBoard =
    [
        0, 1, 1, 1, 0, 0, 0, 0, 0, 2, 2, 2, 0, 0, 0, 0, 0, 3, 3, 3, 0, 0, 0, 0, 0, 4, 4, 4, 0, 0, 0, 0,
        5, 6, 5, 6, 6, 5, 6, 5, 7, 8, 7, 8, 8, 7, 8, 7, 9, 10, 9, 10, 10, 9, 10, 9, 0, 0, 2, 1, 0, 0, 4, 3,
    ];

    public static int Run(string[] args)
    {
        // Without the hint search, for the part of the figures that is the play itself.
        var on = !args.Contains("--no-hints");
        args = [.. args.Where(a => a != "--no-hints")];
        var pours = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 1000;
        // A shipped level with empty tubes added, as the extra-tube button adds them; by default the 14-tube bench board.
        // "16" is bench/sidebyside.sh's 16-tube board, "40" the widest a level file holds: 36 shuffled tubes and 4 empty.
        var sixteen = args.Length > 1 && args[1] == "16";
        var forty = args.Length > 1 && args[1] == "40";
        var level = args.Length > 1 && !sixteen && !forty ? int.Parse(args[1], Measure.Inv) : 0;
        var extra = args.Length > 2 ? int.Parse(args[2], Measure.Inv) : 0;
        int[][]? tubes = sixteen ? LevelIds.Decode(SideBySideBoard)
            : forty ? Shuffled(36, 4, 12, new Random(40))
            : level > 0 ? [.. LevelIds.Decode(LevelGenerator.Generate(level)).Select(t => t.ToArray()), .. Enumerable.Repeat(Array.Empty<int>(), extra)]
            : null;
        (int, int)[]? cycle = sixteen ? [(0, 1), (2, 3), (4, 5), (6, 7), (1, 0), (3, 2), (5, 4), (7, 6)] : null;
        using var board = new PlayBoard(board: tubes);
        board.Engine.Clock.FixedStep = true;
        var game = board.Game;
        var hints = DesktopPlay.Of(board.Engine)?.Hints ?? throw new InvalidOperationException("no hint controller in the scene");
        var random = new Random(11);
        hints.Enabled = on;
        Measure.Header($"hintplay: {pours} pours on {(sixteen ? "the side-by-side board" : forty ? "a shuffled board" : level > 0 ? $"level {level} with {extra} extra tubes" : "the bench board")} ({board.Game.ActiveTubes.Count} tubes) {(on ? "with the hint search on every settle" : "with the hint search off")}");

        // Warm up: the code paths, and the search's store grown to what this board's positions need. Counted apart.
        var warm = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var warmAll = GC.GetTotalAllocatedBytes(precise: true);
        Play(board, hints, on, random, WarmUp, cycle);
        Console.WriteLine($"   warm-up, {WarmUp} pours: collections gen0 {GC.CollectionCount(0) - warm[0]}, gen1 {GC.CollectionCount(1) - warm[1]}, gen2 {GC.CollectionCount(2) - warm[2]}; " +
                          $"allocated {Measure.F((GC.GetTotalAllocatedBytes(precise: true) - warmAll) / 1e6, 2)} MB (all threads, the scene's build not counted)");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var main0 = GC.GetAllocatedBytesForCurrentThread();
        var all0 = GC.GetTotalAllocatedBytes(precise: true);
        var t0 = Stopwatch.GetTimestamp();
        var (searches, kinds, resets) = Play(board, hints, on, random, pours, cycle);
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

    private static (int Searches, SortedDictionary<HintKind, int> Kinds, int Resets) Play(PlayBoard board, HintController hints, bool on, Random random, int pours, (int, int)[]? cycle)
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

            // The side-by-side board pours its four runs of three back and forth, as that script does: the position stays hard.
            var (a, b) = cycle is null ? pairs[random.Next(pairs.Count)] : cycle[done % cycle.Length];
            board.Game.ClickTube(board.Tube(a));
            board.Game.ClickTube(board.Tube(b));
            done++;
        }
        return (searches, kinds, resets);
    }

    private static int[][] Shuffled(int full, int empty, int colours, Random random)
    {
        var layers = Enumerable.Range(0, full * 4).Select(i => 1 + (i % colours)).ToArray();
        random.Shuffle(layers);
        return [.. Enumerable.Range(0, full).Select(t => layers[(t * 4)..((t * 4) + 4)]), .. Enumerable.Repeat(Array.Empty<int>(), empty)];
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
