using System.Text.Json;
using Vialora.Levels;
using Vialora.Tests.Automation;
using Vialora.Tests.Play;

namespace Vialora.Tests.Mastery;

/// <summary>The real game run by a script that plays the solver's shortest solution of a level, shipped or generated.</summary>
public class StarScriptTests
{
    [Theory]
    // level index: shipped levels take par from the table beside the files (lv_(N+1)), 700 is generated
    [InlineData(4)]
    [InlineData(20)]
    [InlineData(499)]
    [InlineData(700)]
    public void The_shortest_solution_scores_three_stars_against_the_par_shown(int level)
    {
        using var dir = new ScratchDir();
        var file = Path.Combine(PlayFixture.Assets, "VialoraLevels", $"lv_{level + 1}.json");
        var ids = File.Exists(file) ? LevelIds.ReadJson(File.ReadAllText(file)) : LevelGenerator.Generate(level + 1);
        var moves = BoardSolver.SolveShortest(LevelIds.Decode(ids)).Moves;
        var lines = new List<string> { "wait 0.5", $"dump {dir["start.json"]}" };
        foreach (var m in moves) lines.AddRange([$"tap tube {m.From}", $"tap tube {m.To}", "wait 2"]);
        lines.AddRange(["wait 1", $"dump {dir["won.json"]}"]);
        var script = dir.Write("s.txt", string.Join('\n', lines));

        var r = VialoraProcess.Run(dir.Path, "--headless", "--data-dir", dir["data"], "--script", script,
            "--pref", $"CurrentLevel={level}", "--pref", "UserClickMoreTubeLv10=1");

        Assert.True(r.ExitCode == 0, r.ToString());
        using var start = JsonDocument.Parse(File.ReadAllText(dir["start.json"]));
        Assert.Equal(moves.Count, start.RootElement.GetProperty("par").GetProperty("pours").GetInt32());
        Assert.True(start.RootElement.GetProperty("par").GetProperty("proved").GetBoolean());
        Assert.Equal(0, start.RootElement.GetProperty("stars").GetProperty("best").GetInt32());

        using var won = JsonDocument.Parse(File.ReadAllText(dir["won.json"]));
        var root = won.RootElement;
        Assert.True(root.GetProperty("play.win").GetBoolean());
        Assert.Equal(3, root.GetProperty("stars").GetProperty("last").GetInt32());
        Assert.Equal(3, root.GetProperty("stars").GetProperty("best").GetInt32());
        Assert.Equal(3_000_000 + moves.Count, root.GetProperty("prefs").GetProperty($"Best.{level}").GetInt32());
        var stars = root.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("name").GetString() == "level_stars" && e.GetProperty("channel").GetString() == "analytics")
            .Select(e => e.GetProperty("params"))
            .ToList();
        var p = Assert.Single(stars);
        Assert.Equal((level + 1, 3, moves.Count, moves.Count),
            (p.GetProperty("level").GetInt32(), p.GetProperty("stars").GetInt32(), p.GetProperty("pours").GetInt32(), p.GetProperty("par").GetInt32()));
    }
}
