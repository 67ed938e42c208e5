using Vialora.Play;

namespace Vialora.Bench.Play;

/// <summary>
/// Frames of the 14-tube board while four pours run at once (0→1, 2→3, 4→5, 6→7), headless: update and liquid layout.
/// Each round puts the starting layers back and pours again. Usage: <c>pours [ROUNDS]</c>, 20 by default after 3 of warm-up.
/// </summary>
public static class PourTiming
{
    private const int WarmUp = 3;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 20;
        using var board = new PlayBoard();
        var game = board.Game;

        Measure.Header("pours: frames with 4 pours running at once on a 14-tube board");

        var pouring = new Samples(rounds * 400);
        var events = new Samples(rounds * 400);
        var inFlight = new Samples(rounds * 400);
        for (var r = -WarmUp; r < rounds; r++)
        {
            board.ResetLayers();
            game.PreviousState.Levels.Clear();
            board.Frames(5);
            foreach (var (from, to) in PlayBoard.Pairs)
            {
                game.ClickTube(board.Tube(from));
                game.ClickTube(board.Tube(to));
            }
            if (!AllBusy(board))
            {
                Console.WriteLine($"   ERROR: round {r}: not every pour started");
                return 1;
            }
            var frames = 0;
            while (AnyBusy(board) && frames < 600)
            {
                var wasPouring = AllPouring(board);
                var wasInFlight = AllBusy(board);
                var wasState = State(board);
                var probe = Probe.Start();
                board.Frame();
                var (ms, bytes) = probe.Stop();
                frames++;
                if (r < 0) continue;
                if (wasPouring && AllPouring(board))
                {
                    // A layer landing or the wave being hidden starts a tween: a one-off of the pour, not of every frame.
                    if (State(board) == wasState) pouring.Add(ms, bytes);
                    else events.Add(ms, bytes);
                }
                if (wasInFlight && AllBusy(board)) inFlight.Add(ms, bytes);
            }
            // The tubes fly home and the settle wait ends before the next round.
            board.Frames(60);
            foreach (var (from, to) in PlayBoard.Pairs)
                if (board.Tube(to).Waters.Count != PlayBoard.Board[to].Length + 1 || board.Tube(from).Waters.Count != PlayBoard.Board[from].Length - 1)
                {
                    Console.WriteLine($"   ERROR: round {r}: pour {from}->{to} did not move one layer");
                    return 1;
                }
        }

        Console.WriteLine("-- frames where all 4 sources are tilted and pouring (steady state):");
        pouring.Print("frame");
        Console.WriteLine("-- the same phase, frames where a layer lands or a pouring wave is hidden (one per pour per layer):");
        events.Print("frame");
        Console.WriteLine("-- frames where all 4 pours are under way, approach and return included (tween starts there are one-off):");
        inFlight.Print("frame");
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return 0;
    }

    /// <summary>What changes at the events of a pour: layers moved and pouring waves shown.</summary>
    private static int State(PlayBoard b)
    {
        var s = 0;
        foreach (var (from, to) in PlayBoard.Pairs)
            s = s * 31 + b.Tube(from).Waters.Count * 7 + b.Tube(to).Waters.Count * 3 + (b.Tube(from).PourController.PouringOn ? 1 : 0);
        return s;
    }

    private static bool AllPouring(PlayBoard b)
    {
        foreach (var (from, _) in PlayBoard.Pairs)
            if (!b.Tube(from).Pouring) return false;
        return true;
    }

    private static bool AllBusy(PlayBoard b)
    {
        foreach (var (from, _) in PlayBoard.Pairs)
            if (!b.Tube(from).Busy) return false;
        return true;
    }

    private static bool AnyBusy(PlayBoard b)
    {
        foreach (var (from, _) in PlayBoard.Pairs)
            if (b.Tube(from).Busy) return true;
        return false;
    }
}
