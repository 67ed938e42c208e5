using System.Text.Json;
using Vialora.Tests.Automation;

namespace Vialora.Tests.DevTools;

/// <summary>The shipped edge-case scripts, run by the real executable headless, checked through their dumps.</summary>
public class DevToolsScriptTests
{
    private static readonly string Scripts = Path.Combine(AppContext.BaseDirectory, "devtools-scripts");

    private static JsonElement Devtools(ScratchDir tmp, string dump) =>
        JsonDocument.Parse(File.ReadAllText(tmp[dump + ".json"])).RootElement.GetProperty("devtools");

    private static ScratchDir Run(string script)
    {
        var tmp = new ScratchDir();
        Directory.CreateDirectory(tmp["levels"]);
        tmp.Write("levels/lv_1.json", "{\"ids\":[0,0,2,1, 0,0,1,2, 0,0,0,0]}");
        var text = File.ReadAllText(Path.Combine(Scripts, script + ".txt")).Replace("OUT/", tmp.Path + "/", StringComparison.Ordinal);
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--levels", tmp["levels"], "--script", tmp.Write("s.txt", text));
        Assert.True(r.ExitCode == 0, r.ToString());
        return tmp;
    }

    [Fact]
    public void Ten_escapes_toggle_the_console_three_seconds_after_the_tenth_and_nine_do_nothing()
    {
        using var tmp = Run("escape");
        Assert.False(Devtools(tmp, "escape-nine").GetProperty("console").GetProperty("show").GetBoolean());
        Assert.False(Devtools(tmp, "escape-ten-early").GetProperty("console").GetProperty("show").GetBoolean());
        Assert.True(Devtools(tmp, "escape-ten").GetProperty("console").GetProperty("show").GetBoolean());
    }

    [Fact]
    public void Collapse_lists_a_run_of_equal_messages_once()
    {
        using var tmp = Run("collapse");
        Assert.Equal(6, Devtools(tmp, "collapse-off").GetProperty("console").GetProperty("listed").GetInt32());
        Assert.Equal(5, Devtools(tmp, "collapse-on").GetProperty("console").GetProperty("listed").GetInt32());
    }

    [Fact]
    public void Two_half_steps_raise_the_move_speed_and_a_step_that_is_no_number_changes_nothing()
    {
        using var tmp = Run("step");
        Assert.Equal(3.4, Devtools(tmp, "step-twice").GetProperty("tuning").GetProperty("MoveSpeed").GetDouble(), 5);
        Assert.Equal(3.4, Devtools(tmp, "step-bad").GetProperty("tuning").GetProperty("MoveSpeed").GetDouble(), 5);
        var log = JsonDocument.Parse(File.ReadAllText(tmp["step-bad.json"])).RootElement.GetProperty("log");
        Assert.Contains(log.EnumerateArray(), e => e.GetProperty("type").GetString() == "Exception" && e.GetProperty("message").GetString()!.StartsWith("FormatException"));
    }
}
