/*
 * Compares frame costs with and without a sliding settings popup, over a resting board and beside
 * two running pours. Each round samples the resting board, slides the popup in and out, then
 * resets the board, starts the pours and repeats the slides. Slide times the opening or closing
 * call with its first frame and passes the steady frames to Sample. The fixed frame counts between
 * steps let one movement finish before the next is measured.
 */
using Vialora.Bench.Play;
using Vialora.Play;

namespace Vialora.Bench.Ui;

/// <summary>
/// Frames of the 14-tube board while the settings popup slides up and down, at rest and beside two pours, headless;
/// the frame that starts a slide is counted apart (it makes the slide's tween). Usage: <c>popups [ROUNDS]</c>.
/// </summary>
public static class PopupTiming
{
    private static readonly (int From, int To)[] Pours = [(0, 1), (2, 3)];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], Measure.Inv) : 20;
        using var board = new PlayBoard();
        var game = board.Game;
        Measure.Header("popups: frames of a sliding popup over a 14-tube board");

        // The first open makes what every later one reuses.
        game.Setting();
        board.Frames(40);
        game.ClosePopup("Setting");
        board.Frames(60);

        // A round adds 30 rest, 46 slide (18 + 28) and 20 pour frames, each within its 60, and
        // four slide starts.
        var rest = new Samples(rounds * 60);
        var slideRest = new Samples(rounds * 60);
        var slidePours = new Samples(rounds * 60);
        var pours = new Samples(rounds * 60);
        var starts = new Samples(rounds * 4);
        for (var r = 0; r < rounds; r++)
        {
            Sample(board, rest, 30);
            Slide(board, () => game.Setting(), slideRest, starts, 18);
            Slide(board, () => game.ClosePopup("Setting"), slideRest, starts, 28);
            board.Frames(40);

            // Last round's pours filled tubes 1 and 3 to four layers, so without this reset the
            // same pours could not start again.
            board.ResetLayers();
            game.PreviousState.Levels.Clear();
            board.Frames(5);
            foreach (var (from, to) in Pours)
            {
                // Source first, then target: the two clicks together make one pour.
                game.ClickTube(board.Tube(from));
                game.ClickTube(board.Tube(to));
            }
            board.Frames(40); // on their way and tilting
            // The baseline for two pours is taken before the popup opens, while they are running.
            Sample(board, pours, 20);
            Slide(board, () => game.Setting(), slidePours, starts, 18);
            Slide(board, () => game.ClosePopup("Setting"), slidePours, starts, 28);
            // Five seconds of game time, so the pours are over before the next round samples a
            // resting board.
            board.Frames(300);
        }
        Console.WriteLine("-- board at rest:");
        rest.Print("frame");
        Console.WriteLine("-- popup sliding over the board at rest (steady frames):");
        slideRest.Print("frame");
        Console.WriteLine("-- two pours running:");
        pours.Print("frame");
        Console.WriteLine("-- popup sliding beside two pours (steady frames):");
        slidePours.Print("frame");
        Console.WriteLine("-- frames that start a slide (open or close):");
        starts.Print("frame");
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return 0;
    }

    private static void Slide(PlayBoard board, Action start, Samples steady, Samples starts, int frames)
    {
        // The probe spans both the call and the next frame, so work done in either counts towards
        // the start of the slide.
        var probe = Probe.Start();
        start();
        board.Frame();
        probe.AddTo(starts);
        Sample(board, steady, frames);
    }

    private static void Sample(PlayBoard board, Samples into, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var probe = Probe.Start();
            board.Frame();
            probe.AddTo(into);
        }
    }
}
