using System.Text.Json;

namespace Vialora.Tests.Automation;

/// <summary>
/// Races found in play, as scripts of the real executable: each runs once, quits, and the next start shows
/// what was saved. Both runs' dumps must hold the sound board.
/// </summary>
public class RaceScriptTests
{
    private static readonly int[][] Level10 = [[1, 3, 3, 2], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], []];

    public static TheoryData<string, string[], int[][], int, int> Scripts => new()
    {
        // script, options, board in both runs, stored extra tubes, history entries in both runs
        { "retry_after_extra_tube.txt", ["--pref", "CurrentLevel=9"], Level10, 0, 0 },
        { "extra_tube_double_tap.txt", ["--pref", "CurrentLevel=9"], [[1, 3, 3], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], [2], []], 1, 1 },
        { "undo_then_restart.txt", ["--pref", "CurrentLevel=1", "--pref", "nUndo=5"], [[2, 1, 1, 2], [1, 2, 2, 1], [], []], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void TheNextStartShowsTheSoundBoard(string script, string[] options, int[][] board, int moreTube, int history)
    {
        using var tmp = new ScratchDir();
        var data = tmp["data"];
        var scripts = Path.Combine(AppContext.BaseDirectory, "Scripts");
        var first = VialoraProcess.Run(tmp.Path, ["--headless", "--data-dir", data, "--script", Path.Combine(scripts, script), .. options]);
        Assert.True(first.ExitCode == 0, first.ToString());
        var next = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", data, "--script", Path.Combine(scripts, "dump_at_start.txt"));
        Assert.True(next.ExitCode == 0, next.ToString());

        foreach (var dump in new[] { "out/first.json", "out/next.json" })
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(tmp[dump]));
            var root = doc.RootElement;
            var shown = root.GetProperty("play.tubes").EnumerateArray().Select(t => t.EnumerateArray().Select(c => c.GetInt32()).ToArray()).ToArray();
            Assert.Equal(board, shown);
            Assert.Equal(moreTube, root.GetProperty("play.moreTube").GetInt32());
            Assert.Equal(history, root.GetProperty("play.history").GetInt32());
            Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), e => e.GetProperty("type").GetString() is "Warning" or "Error" or "Exception");
        }
    }
}
