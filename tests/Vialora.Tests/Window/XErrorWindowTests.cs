using System.Text.Json;
using Vialora.Automation;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Window;

/// <summary>
/// What another program does to the game's window: stretched too large it is not drawn and the game plays on; destroyed,
/// the game closes as if the player had closed it. Neither ends the process from inside the X library.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class XErrorWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    [XvfbFact]
    public void A_window_stretched_past_what_the_server_can_draw_keeps_the_game_and_its_board()
    {
        var before = _dir["before.json"];
        var after = _dir["after.json"];
        // A pour on level 10, then a long enough wait for the frames at the new size (the next one already is).
        var script = _dir.Write("resize.txt",
            $"wait 1\ntap tube 0\ntap tube 5\nwait 2\ndump {before}\nwait 4\nshot {_dir["large.png"]}\ndump {after}\nquit\n");
        var resize = _dir.Write("resize.sh",
            $"""
            set -e
            "$@" &
            game=$!
            for i in $(seq 600); do [ -f '{before}' ] && break; sleep 0.1; done
            xdotool windowsize "$(xdotool search --name '^Vialora$' | head -1)" 40000 40000
            wait "$game"
            """);
        WindowedRun.Run(["bash", resize, .. WindowedRun.Game(_dir["data"], script), "--pref", "CurrentLevel=9"], []);

        Assert.True(File.Exists(after), "the game ended before its last dump");
        using var b = JsonDocument.Parse(File.ReadAllText(before));
        using var a = JsonDocument.Parse(File.ReadAllText(after));
        Assert.Equal(40000, a.RootElement.GetProperty("window").GetProperty("width").GetInt32());
        Assert.Equal(b.RootElement.GetProperty("play.tubes").GetRawText(), a.RootElement.GetProperty("play.tubes").GetRawText());
        var log = a.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("message").GetString()).ToList();
        Assert.Contains(log, m => m!.StartsWith("the window is 40000 x 40000 pixels, more than the GL draws", StringComparison.Ordinal));
        // The screen that large cannot be read back: refused in words rather than read past the buffer.
        Assert.Contains(log, m => m!.StartsWith($"screenshot {_dir["large.png"]}: the window is too large", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void A_window_destroyed_by_another_program_closes_the_game_as_a_close_would()
    {
        var ready = _dir["ready.json"];
        var late = _dir["late.json"];
        var script = _dir.Write("destroy.txt", $"wait 1\ndump {ready}\nwait 30\ndump {late}\nquit\n");
        var destroy = _dir.Write("destroy.sh",
            $"""
            set -e
            "$@" &
            game=$!
            for i in $(seq 600); do [ -f '{ready}' ] && break; sleep 0.1; done
            window="$(xdotool search --name '^Vialora$' | head -1)"
            xdotool windowmove "$window" 60 70
            sleep 0.5
            xdotool windowclose "$window"
            wait "$game"
            """);
        // Each request on the window fails from then on: without a handler the first failure ends the process
        // (exit 1), with one that only logs, an unseen game plays on.
        WindowedRun.Run(["bash", destroy, .. WindowedRun.Game(_dir["data"], script)], []);

        Assert.False(File.Exists(late), "the game went on without its window");
        var log = File.ReadAllText(Path.Combine(_dir["data"], "vialora.log"));
        Assert.Contains("X error ", log);
        Assert.Contains("the window was destroyed by another program: the game closes", log);
        // The window's place read after it was gone is no place: the one it last had stays stored.
        var prefs = _dir["prefs.json"];
        Assert.Equal(0, GameRunner.Run(["--headless", "--data-dir", _dir["data"], "--script", _dir.Write("prefs.txt", $"dump {prefs}\nquit\n")], TextWriter.Null, TextWriter.Null));
        using var dump = JsonDocument.Parse(File.ReadAllText(prefs));
        var stored = dump.RootElement.GetProperty("prefs");
        Assert.Equal((60, 70), (stored.GetProperty("WindowX").GetInt32(), stored.GetProperty("WindowY").GetInt32()));
    }

    public void Dispose() => _dir.Dispose();
}
