using System.Text.Json;

namespace Vialora.Tests.Automation;

/// <summary>
/// Level 2 played by the real executable: at four taps a second, by tube taps and by tube keys, every tap became a
/// pour or a logged refusal, none was dropped, and the level is won; a drag from one tube onto another pours.
/// </summary>
public class BriskPlayScriptTests
{
    private static readonly string[] Refusals = ["this tube is empty", "target is full", "color is not match"];

    [Theory]
    [InlineData("level2_taps.txt")]
    [InlineData("level2_keys.txt")]
    public void EveryTapBecomesAPourOrALoggedRefusal(string script)
    {
        using var tmp = new ScratchDir();
        var path = Path.Combine(AppContext.BaseDirectory, "brisk-scripts", script);
        var run = VialoraProcess.Run(tmp.Path, "--headless", "--seed", "1", "--data-dir", tmp["data"], "--pref", "CurrentLevel=1", "--script", path);
        Assert.True(run.ExitCode == 0, run.ToString());
        var taps = File.ReadLines(path).Count(l => l.StartsWith("tap tube ") || l.StartsWith("key "));
        using var doc = JsonDocument.Parse(File.ReadAllText(tmp["out/end.json"]));
        var end = doc.RootElement;
        var log = end.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("message").GetString()!).ToList();
        var pours = end.GetProperty("play.history").GetInt32();
        var refused = log.Count(m => Refusals.Contains(m));
        // Taps pair up: a source and its target make a pour or a refusal.
        Assert.Equal(taps, 2 * (pours + refused));
        Assert.Equal((6, 1), (pours, refused));
        Assert.DoesNotContain(log, m => m.StartsWith("kept tap dropped") || m.StartsWith("tap not kept"));
        Assert.Empty(end.GetProperty("play.queued").EnumerateArray());
        Assert.True(end.GetProperty("play.win").GetBoolean());
    }

    [Fact]
    public void AScriptedDragFromOneTubeOntoAnotherPours()
    {
        using var tmp = new ScratchDir();
        var path = Path.Combine(AppContext.BaseDirectory, "Scripts", "drag_tube_onto_tube.txt");
        var run = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--pref", "CurrentLevel=1", "--script", path);
        Assert.True(run.ExitCode == 0, run.ToString());
        using var drag = JsonDocument.Parse(File.ReadAllText(tmp["out/drag.json"]));
        var tubes = drag.RootElement.GetProperty("play.tubes").EnumerateArray().Select(t => t.EnumerateArray().Select(c => c.GetInt32()).ToArray()).ToArray();
        Assert.Equal([[2, 1, 1], [1, 2, 2, 1], [2], []], tubes);
        using var tap = JsonDocument.Parse(File.ReadAllText(tmp["out/tap.json"]));
        Assert.Equal(1, tap.RootElement.GetProperty("play.selected").GetInt32());
    }
}
