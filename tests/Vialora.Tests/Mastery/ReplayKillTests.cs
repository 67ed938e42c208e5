using System.Text.Json;
using Vialora.Tests.Automation;
using Vialora.Tests.Play;

namespace Vialora.Tests.Mastery;

/// <summary>The executable killed during a replay: its next start is on the current level's board and history as they were.</summary>
public class ReplayKillTests
{
    private static string Level(int[][] tubes) => "{\"ids\":[" + string.Join(",", PlayFixture.Encode(tubes)) + "]}";

    [Fact]
    public void AKillDuringAReplayLeavesTheCurrentLevelAsItWas()
    {
        using var tmp = new ScratchDir();
        Directory.CreateDirectory(tmp["levels"]);
        for (var n = 1; n <= 6; n++) File.WriteAllText(tmp[$"levels/lv_{n}.json"], Level([[1, 2], [2, 1], [], []]));
        var common = new[] { "--headless", "--data-dir", tmp["data"], "--levels", tmp["levels"], "--pref", "CurrentLevel=5" };
        var script = tmp.Write("a.txt", "tap tube 0\ntap tube 2\nwait 2\ntap tube 1\ntap tube 3\nwait 2\ndump before.json\n"
            + "tap LevelList\ntap Level_3\nwait 1\ntap tube 0\ntap tube 2\nwait 2\ndump replay.json\nkill\n");
        var killed = VialoraProcess.Run(tmp.Path, [.. common, "--script", script]);
        Assert.True(killed.ExitCode == 137, killed.ToString());
        Assert.True(File.Exists(tmp["replay.json"]), "the replay began");
        using var replay = JsonDocument.Parse(File.ReadAllText(tmp["replay.json"]));
        Assert.Equal("REPLAY 3", replay.RootElement.GetProperty("play.title").GetString());

        var after = tmp.Write("b.txt", "wait 1\ndump after.json\n");
        var second = VialoraProcess.Run(tmp.Path, [.. common.Take(5), "--script", after]);
        Assert.True(second.ExitCode == 0, second.ToString());
        using var before = JsonDocument.Parse(File.ReadAllText(tmp["before.json"]));
        using var end = JsonDocument.Parse(File.ReadAllText(tmp["after.json"]));
        foreach (var field in new[] { "play.title", "play.level", "play.tubes", "play.history", "play.undo" })
            Assert.Equal(before.RootElement.GetProperty(field).GetRawText(), end.RootElement.GetProperty(field).GetRawText());
        Assert.Equal(2, end.RootElement.GetProperty("play.history").GetInt32());
        var prefs = end.RootElement.GetProperty("prefs");
        Assert.DoesNotContain(prefs.EnumerateObject(), p => p.Name.StartsWith("Replay.", StringComparison.Ordinal));
        Assert.Equal(before.RootElement.GetProperty("prefs").GetProperty("SavedLevel").GetString(), prefs.GetProperty("SavedLevel").GetString());
    }
}
