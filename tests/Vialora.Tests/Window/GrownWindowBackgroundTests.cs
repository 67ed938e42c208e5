using Vialora.Tests.Automation;
using static Vialora.Tests.Window.WindowedRun;

namespace Vialora.Tests.Window;

/// <summary>
/// A window opened at the default size keeps only the background's mip levels that size samples; grown past it,
/// the window must show the background as sharp as a game that kept every level.
/// </summary>
public sealed class GrownWindowBackgroundTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    [XvfbFact]
    public void A_grown_window_shows_the_background_as_sharp_as_one_with_every_level()
    {
        var kept = Capture("kept", []);
        var whole = Capture("whole", [new("VIALORA_ALL_LEVELS", "1")]);
        // The left sixth from a sixth down to two thirds: only the background's lights and hills, nothing that moves.
        Magick("convert", kept, "+repage", "-crop", "16%x50%+0+320", "+repage", _dir["kept-side.png"]);
        Magick("convert", whole, "+repage", "-crop", "16%x50%+0+320", "+repage", _dir["whole-side.png"]);
        var d = Difference(_dir["kept-side.png"], _dir["whole-side.png"]);
        Assert.True(d <= OneStep, $"the grown window's backgrounds differ by {d} / 65535 ({kept} {Size(kept)}, {whole} {Size(whole)})");
    }

    // Opens the game at its default size, grows the window to the canvas's own size (scale 1) once the first frames are
    // out, and captures the window from the X server as the player sees it.
    private string Capture(string name, KeyValuePair<string, string?>[] environment)
    {
        var png = _dir[name + ".png"];
        var script = _dir.Write(name + ".txt", "wait 1\nwait 5\nquit\n");
        var game = string.Join(' ', Game(_dir[name], script).Select(a => $"'{a}'"));
        var shell = $"{game} & sleep 2; xdotool search --sync --name Vialora windowmove 0 0 windowsize --sync 1080 1920; sleep 2; " +
                    $"id=$(xdotool search --name Vialora | head -1); xwd -silent -id $id | convert xwd:- '{png}'; wait";
        Run(["sh", "-c", shell], [new("VIALORA_FIXED_STEP", "1"), .. environment], "1200x2000x24");
        Assert.True(File.Exists(png), "no capture");
        // The screen may hold it a little shorter; anything near the canvas's size samples the largest level.
        Assert.True(Size(png).H > 1700, $"the window did not grow: {Size(png)}");
        return png;
    }

    public void Dispose() => _dir.Dispose();
}
