using System.Text.Json;
using Vialora.Tests.Automation;

namespace Vialora.Tests.BallSort;

/// <summary>The edge-case scripts of tools/shots/ballsort, run headless through the executable on their fixture levels.</summary>
public class BallScriptTests
{
    private static string Repo
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vialora.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static TheoryData<string, int, string, string> Scripts => new()
    {
        // script, level, dump, expected tubes (top slot first, the spare last)
        { "run_three", 1, "run_three", "[[0,0,0,3],[3,3,3,2],[1,1,1,1],[2,2,1,2],[0,0,0,0]]" },
        { "one_ball", 2, "one_ball", "[[0,0,1,1],[0,0,0,2],[1,2,1,2],[0,0,0,0]]" },
        { "five_tubes", 3, "five_tubes", "[[0,1,2,3],[0,3,1,2],[0,2,3,1],[0,1,2,3],[0,0,0,0],[0,0,0,0]]" },
        { "undo_budget", 4, "undo_budget", "[[0,0,0,0],[0,0,0,2],[0,0,1,1],[1,2,1,2],[0,0,0,0]]" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void TheEdgeCaseScriptsEndAsTheRulesSay(string script, int level, string dump, string tubes)
    {
        using var tmp = new ScratchDir();
        var shots = Path.Combine(Repo, "tools", "shots", "ballsort");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--levels", Path.Combine(shots, "levels"),
            "--pref", $"level={level}", "--script", Path.Combine(shots, script + ".txt"));
        Assert.True(r.ExitCode == 0, r.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(tmp[dump + ".json"]));
        var root = doc.RootElement;
        Assert.Equal("ballsort", root.GetProperty("scene").GetString());
        var b = root.GetProperty("ballsort");
        Assert.Equal(tubes, b.GetProperty("tubes").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(-1, b.GetProperty("lifted").GetInt32());
        switch (script)
        {
            case "five_tubes":
                Assert.True(b.GetProperty("spare").GetBoolean());
                Assert.Equal("[[0,1,2],[3,4,5]]", b.GetProperty("rows").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
                break;
            case "undo_budget":
                Assert.Equal(0, b.GetProperty("undos").GetInt32());
                Assert.False(b.GetProperty("undoInteractable").GetBoolean());
                Assert.Equal(1, b.GetProperty("stack").GetInt32());
                using (var spent = JsonDocument.Parse(File.ReadAllText(tmp["undo_spent.json"])))
                    Assert.Equal(4, spent.RootElement.GetProperty("ballsort").GetProperty("lifted").GetInt32());
                using (var all = JsonDocument.Parse(File.ReadAllText(tmp["undo_all.json"])))
                {
                    Assert.Equal(5, all.RootElement.GetProperty("ballsort").GetProperty("undos").GetInt32());
                    Assert.Equal(0, all.RootElement.GetProperty("ballsort").GetProperty("stack").GetInt32());
                }
                break;
            default:
                Assert.Equal(1, b.GetProperty("stack").GetInt32());
                break;
        }
    }
}
