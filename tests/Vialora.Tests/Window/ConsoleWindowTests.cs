using System.Globalization;
using Vialora.Tests.Automation;
using static Vialora.Tests.Window.WindowedRun;

namespace Vialora.Tests.Window;

/// <summary>
/// The console over the board in a real window (software GL under Xvfb), drawn from its picture with the game under
/// it left out, beside the same run with both switched off (VIALORA_TOOL_CACHE=0, VIALORA_OCCLUDE=0): the player
/// must see the same pixels, to 1/255 a channel.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class ConsoleWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    private static readonly Dictionary<string, string?> Fixed = new()
    {
        // Frames of exactly 1/60 s, no supersampling, the layer cache as on any software GL: runs compare pixel by pixel.
        ["VIALORA_FIXED_STEP"] = "1",
        ["VIALORA_SUPERSAMPLE"] = "0",
        ["VIALORA_LAYER_CACHE"] = "1",
    };

    [XvfbFact]
    public void The_frame_on_screen_is_the_same_with_the_picture_and_without()
    {
        // What the window presents (captured from the X server), the board at rest after a pour, the console open.
        var on = Presented("on", cached: true);
        var off = Presented("off", cached: false);
        Assert.True(Difference(on, off) <= OneStep, $"the frames differ by {Difference(on, off)} / 65535 ({on}, {off})");
    }

    [XvfbFact]
    public void Around_the_console_a_moving_board_shows_as_drawn_in_full()
    {
        // A screenshot mid-pour, drawn as frames are (the game under the console left out): the 20-pixel margin
        // around it shows the game exactly as when everything is drawn.
        var script = "wait 0.5\nkey grave\nframes 3\ntap tube 0\ntap tube 1\nframes 20\nshot {0}\nquit\n";
        var on = Shot("moving-on", script, cached: true);
        var off = Shot("moving-off", script, cached: false);
        var (w, h) = Size(on);
        // The console's own pixels are covered in both: what counts here is the game around it.
        var console = $"rectangle 20,20 {w - 21},{h - 21}";
        Magick("convert", on, "-fill", "black", "-draw", console, _dir["margin-on.png"]);
        Magick("convert", off, "-fill", "black", "-draw", console, _dir["margin-off.png"]);
        var d = Difference(_dir["margin-on.png"], _dir["margin-off.png"]);
        Assert.True(d <= OneStep, $"the margins differ by {d} / 65535 ({on}, {off})");
    }

    [XvfbFact]
    public void The_console_looks_the_same_in_the_frame_it_first_appears_as_after()
    {
        // The first frame of the tools is built before their font has a texture; it must not come out black. Both
        // drawn live: a shot compares with a shot drawn the same way.
        var first = Shot("first", "wait 0.5\nkey grave\nshot {0}\nframes 5\nshot {0}.later.png\nquit\n", cached: false);
        var (w, _) = Size(first);
        // The title bar and the lines logged before the console opened (more come in those five frames).
        var console = $"{w - 40}x170+20+20";
        Magick("convert", first, "-crop", console, _dir["first-console.png"]);
        Magick("convert", first + ".later.png", "-crop", console, _dir["later-console.png"]);
        var d = Difference(_dir["first-console.png"], _dir["later-console.png"]);
        Assert.True(d <= OneStep, $"the first frame differs by {d} / 65535 ({first})");
    }

    private string Presented(string name, bool cached)
    {
        var ready = _dir[name + ".ready"];
        var script = _dir.Write(name + ".txt",
            // The ready mark comes frames after the rest (and after the ads' loads, which run on unscaled time), so
            // the window already shows that board when it is captured.
            $"wait 0.5\nkey grave\nframes 3\ntap tube 0\ntap tube 1\nwait 3\nframes 10\ndump {ready}\nwait 20\nquit\n");
        var png = _dir[name + ".png"];
        // Captured once the scripted state is reached; the game then waits long enough for the capture to end first.
        var capture = _dir.Write(name + ".sh",
            $"""
            set -e
            "$@" &
            game=$!
            for i in $(seq 3000); do [ -f '{ready}' ] && break; sleep 0.02; done
            id=$(xdotool search --name Vialora | head -1)
            xwd -id "$id" -silent | convert xwd:- '{png}'
            kill "$game"
            wait "$game" || true
            """);
        Run(cached, ["bash", capture, .. Game(name, script)]);
        Assert.True(File.Exists(png), "no capture of " + name);
        return png;
    }

    private string Shot(string name, string script, bool cached)
    {
        var png = _dir[name + ".png"];
        Run(cached, Game(name, _dir.Write(name + ".txt", string.Format(CultureInfo.InvariantCulture, script, png))));
        Assert.True(File.Exists(png), "no screenshot " + name);
        return png;
    }

    private string[] Game(string name, string script) => WindowedRun.Game(_dir[name + "-data"], script);

    private static void Run(bool cached, string[] command) =>
        WindowedRun.Run(command, Fixed.Append(new("VIALORA_TOOL_CACHE", cached ? "1" : "0")).Append(new("VIALORA_OCCLUDE", cached ? "1" : "0")));

    public void Dispose() => _dir.Dispose();
}
