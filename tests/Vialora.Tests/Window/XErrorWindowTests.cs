using System.Text.Json;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Window;

/// <summary>An error the X server reports about the game's window is logged and played through, never the end of the run.</summary>
public sealed class XErrorWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    [XvfbFact]
    public void A_window_stretched_past_what_the_server_can_draw_keeps_the_game_and_its_board()
    {
        var before = _dir["before.json"];
        var after = _dir["after.json"];
        // A pour on level 10, then a long enough wait for the resize to be drawn at (the next frame already fails).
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
        // Without an error the test would prove nothing: this server fails to draw a window that large.
        Assert.Contains(log, m => m!.StartsWith("X error ", StringComparison.Ordinal));
        // The screen that large cannot be read back: refused in words rather than read past the buffer.
        Assert.Contains(log, m => m!.StartsWith($"screenshot {_dir["large.png"]}: the window is too large", StringComparison.Ordinal));
    }

    public void Dispose() => _dir.Dispose();
}
