using System.Text.Json;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Desktop;

/// <summary>The desktop keys through the real executable's scripts, headless.</summary>
public sealed class DesktopScriptTests : IDisposable
{
    [Fact]
    public void KeyOneThenKeyTwoPoursTheFirstLevel()
    {
        var d = Run("key 1\nkey 2\nwait 5\ndump out.json\n");
        Assert.Equal("[[],[1,1,1,1]]", d.GetProperty("play.tubes").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void KeysHEscapeAndRDoWhatTheySay()
    {
        // Level 50: tubes 5 and 6 (keys X and C, the second row) make a legal pour.
        var d = Run("wait 0.5\nkey h\ndump hint.json\nkey 1\ndump lifted.json\nkey escape\ndump lowered.json\n" +
                    "key x\nkey c\nwait 6\nkey r\ndump asked.json\nkey r\nwait 0.3\ndump retried.json\n", "--pref", "CurrentLevel=49");
        Assert.True(d.GetProperty("hint").GetProperty("source").GetInt32() >= 0);
        Assert.Equal(0, Dump("lifted.json").GetProperty("play.selected").GetInt32());
        Assert.Equal(-1, Dump("lowered.json").GetProperty("play.selected").GetInt32());
        var asked = Dump("asked.json");
        Assert.True(asked.GetProperty("keys").GetProperty("retryAsk").GetBoolean());
        Assert.Equal(1, asked.GetProperty("play.history").GetInt32());
        Assert.Equal(0, Dump("retried.json").GetProperty("play.history").GetInt32());
    }

    [Fact]
    public void ADeadEndShowsTheStuckMessageAfterThePour()
    {
        var d = Run("key 1\nkey 4\nwait 5\ndump out.json\n", "--levels", "{levels}");
        Assert.True(d.GetProperty("hint").GetProperty("stuck").GetBoolean());
    }

    private ScratchDir? _tmp;

    public void Dispose() => _tmp?.Dispose();

    private JsonElement Dump(string name) => JsonDocument.Parse(File.ReadAllText(_tmp![name])).RootElement;

    // Runs the script; the first dump it writes is returned (the rest are read with Dump).
    private JsonElement Run(string script, params string[] extra)
    {
        _tmp = new ScratchDir();
        Directory.CreateDirectory(_tmp["levels"]);
        // Pouring tube 0 into the empty tube leaves no way out.
        File.WriteAllText(_tmp["levels/lv_1.json"], "{\"ids\":[2,1,1,2, 3,3,2,1, 3,1,3,2, 0,0,0,0]}");
        var path = _tmp.Write("s.txt", script);
        var args = new List<string> { "--headless", "--data-dir", _tmp["data"], "--script", path };
        args.AddRange(extra.Select(a => a == "{levels}" ? _tmp["levels"] : a));
        var r = VialoraProcess.Run(_tmp.Path, [.. args]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var first = script.Split('\n').First(l => l.StartsWith("dump ", StringComparison.Ordinal))[5..];
        return Dump(first);
    }
}
