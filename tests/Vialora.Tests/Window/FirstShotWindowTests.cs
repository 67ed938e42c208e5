using Vialora.Tests.Automation;
using static Vialora.Tests.Window.WindowedRun;

namespace Vialora.Tests.Window;

/// <summary>
/// A screenshot taken before the first frame (a script's first line) in a real window under Xvfb. The first frame
/// loads big pictures and the font from a smaller mip level; a screenshot must still be drawn from every level, so
/// the title strip (still text over a still part of the background) reads the same as two frames later.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class FirstShotWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    [XvfbFact]
    public void A_shot_before_the_first_frame_is_as_sharp_as_one_after_it()
    {
        var before = _dir["before.png"];
        var after = _dir["after.png"];
        var script = _dir.Write("s.txt", $"shot {before}\nframes 2\nshot {after}\nquit\n");
        Run(Game(_dir["data"], script));
        Assert.True(File.Exists(before) && File.Exists(after), "no screenshots");
        // The top eighth: the level title over the sky, nothing there moves in two frames.
        Magick("convert", before, "-crop", "100%x12.5%+0+0", "+repage", _dir["before-top.png"]);
        Magick("convert", after, "-crop", "100%x12.5%+0+0", "+repage", _dir["after-top.png"]);
        var d = Difference(_dir["before-top.png"], _dir["after-top.png"]);
        Assert.True(d <= OneStep, $"the title strips differ by {d} / 65535 ({before}, {after})");
    }

    // Frames of exactly 1/60 s; screenshots supersampled as on any window without multisampling.
    private static void Run(string[] command) => WindowedRun.Run(command, [new("VIALORA_FIXED_STEP", "1")]);

    public void Dispose() => _dir.Dispose();
}
