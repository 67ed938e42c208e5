using System.Diagnostics;
using Vialora.Play;

namespace Vialora.Bench.Play;

/// <summary>
/// A level start of the 14-tube board on a warm pool: <see cref="GameController.Retry"/> and the frames up to the end
/// of the 0.1 s placement. Usage: <c>levelstart [STARTS]</c>, 300 by default after 30 of warm-up.
/// </summary>
public static class LevelStartTiming
{
    private const int WarmUp = 30;

    public static int Run(string[] args)
    {
        var starts = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 300;
        using var board = new PlayBoard();
        var game = board.Game;
        var poolBefore = board.PooledViews;

        Measure.Header("level start: Retry() of a 14-tube level on a warm pool, to the end of the placement");

        // An idle frame of the play screen, for what the placement frames would cost anyway.
        board.Frames(300);
        var idle = new Samples(600);
        for (var i = 0; i < 600; i++)
        {
            var probe = Probe.Start();
            board.Frame();
            probe.AddTo(idle);
        }

        var whole = new Samples(starts);
        var call = new Samples(starts);
        var frames = new Samples(starts);
        var frameCounts = new int[starts];
        for (var i = -WarmUp; i < starts; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            game.Retry();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            var t1 = Stopwatch.GetTimestamp();
            var n = 0;
            while (game.IsPlacing && n < 60)
            {
                board.Frame();
                n++;
            }
            var t2 = Stopwatch.GetTimestamp();
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            if (game.IsPlacing || game.ActiveTubes.Count != PlayBoard.Board.Length)
            {
                Console.WriteLine($"   ERROR: start {i}: placement not done after {n} frames ({game.ActiveTubes.Count} tubes)");
                return 1;
            }
            if (i >= 0)
            {
                whole.Add(Measure.Ms(t0, t2), b2 - b0);
                call.Add(Measure.Ms(t0, t1), b1 - b0);
                frames.Add(Measure.Ms(t1, t2), b2 - b1);
                frameCounts[i] = n;
            }
            // A few idle frames between starts, as a player cannot tap Retry every frame.
            board.Frames(3);
        }
        var poolAfter = board.PooledViews;

        Console.WriteLine($"   frames from Retry() to placed: {frameCounts.Min()}..{frameCounts.Max()}");
        Console.WriteLine("-- whole start (Retry() + frames until placed):");
        whole.Print("start");
        Console.WriteLine("-- Retry() call alone (level file read, board reset, placement timer):");
        call.Print("start");
        Console.WriteLine("-- frames until placed (incl. the placement: rent, position, layers):");
        frames.Print("start");
        Console.WriteLine("-- idle frame of the play screen, for reference:");
        idle.Print("frame");
        var ok = poolAfter == poolBefore;
        Console.WriteLine($"   pooled tube views: {poolBefore} before, {poolAfter} after -> " +
                          (ok ? "no TubeView made" : "ERROR: views were made"));
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return ok ? 0 : 1;
    }
}
