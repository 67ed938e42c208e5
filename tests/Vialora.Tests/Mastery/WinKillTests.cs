using System.Diagnostics;
using System.Text.Json;
using Vialora.Levels;
using Vialora.Mastery;
using Vialora.Platform.Storage;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Mastery;

/// <summary>
/// The game killed at random moments while it wins level after level: every level it moved past has its best stored,
/// and no level it has not won has one, so a kill never splits a win from its score.
/// </summary>
public class WinKillTests
{
    private const int First = 14, Levels = 40, Runs = 12;
    private static readonly int[][] Board = [[1, 2, 1, 2], [2, 1, 2, 1], [], []];

    [Fact]
    public void A_kill_around_a_win_keeps_the_level_and_its_best_together()
    {
        using var dir = new ScratchDir();
        var levels = Directory.CreateDirectory(dir["levels"]).FullName;
        for (var n = First + 1; n <= First + Levels; n++)
            File.WriteAllText(Path.Combine(levels, $"lv_{n}.json"), LevelIds.WriteJson(LevelIds.Encode(Board)));
        var ads = dir.Write("ads.json", "{\"fill\": 0}");
        var started = dir["started.json"];
        var script = dir.Write("play.txt", string.Join('\n', Script(started)));
        var args = new[] { "--headless", "--script", script, "--levels", levels, "--ads-config", ads,
            "--pref", $"CurrentLevel={First}", "--pref", "UserClickMoreTubeLv10=1" };

        // A whole run first, to know how long one takes and that the script wins every level.
        var whole = Stopwatch.StartNew();
        var full = VialoraProcess.Run(dir.Path, [.. args, "--data-dir", dir["full"]]);
        whole.Stop();
        Assert.True(full.ExitCode == 0, full.ToString());
        Assert.Equal(First + Levels, Read(dir["full"]).Level);

        var random = new Random(27);
        var kills = new List<int>();
        for (var run = 0; run < Runs; run++)
        {
            var data = dir[$"data{run}"];
            File.Delete(started);
            using (var game = VialoraProcess.Start(dir.Path, [.. args, "--data-dir", data]))
            {
                for (var i = 0; i < 600 && !File.Exists(started); i++) Thread.Sleep(20);
                Assert.True(File.Exists(started), $"run {run}: no start dump");
                Thread.Sleep(random.Next((int)Math.Max(1, whole.ElapsedMilliseconds)));
                game.Kill();
            }

            var (level, bests) = Read(data);
            kills.Add(level);
            for (var l = First; l < First + Levels; l++)
            {
                if (l < level) Assert.True(bests[l] == (3, 7), $"run {run}: level {l} was won but its best is {bests[l]}");
                else Assert.True(bests[l] == null, $"run {run}: level {l} not won yet has a best {bests[l]}");
            }
        }
        Assert.True(kills.Distinct().Count() > 2, $"the kills fell at too few levels: {string.Join(", ", kills)}");
    }

    private static IEnumerable<string> Script(string started)
    {
        var moves = BoardSolver.SolveShortest(Board).Moves;
        yield return "wait 0.5";
        yield return $"dump {started}";
        for (var n = 0; n < Levels; n++)
        {
            foreach (var m in moves)
            {
                yield return $"tap tube {m.From}";
                yield return $"tap tube {m.To}";
                yield return "wait 1.2";
            }
            yield return "wait 1";
            if (n < Levels - 1)
            {
                yield return "tap Next";
                yield return "wait 1";
            }
        }
    }

    private static (int Level, Dictionary<int, (int, int)?> Bests) Read(string data)
    {
        using var store = SqliteStore.Open(data, e => Assert.Fail(e));
        var bests = new Dictionary<int, (int, int)?>();
        for (var l = First; l < First + Levels; l++)
        {
            var key = LevelResults.Key(l);
            var packed = store.HasKey(key) ? store.GetInt(key) : -1;
            bests[l] = packed < 0 ? null : (packed / 1_000_000, packed % 1_000_000);
        }
        return (store.GetInt("CurrentLevel"), bests);
    }
}
