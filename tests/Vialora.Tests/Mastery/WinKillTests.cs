using System.Text.Json;
using Vialora.Levels;
using Vialora.Mastery;
using Vialora.Platform.Storage;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Mastery;

/// <summary>
/// The game killed at scripted frames while it wins level after level: every level it moved past has its best stored,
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

        // A whole run first, to know that the script wins every level.
        var full = VialoraProcess.Run(dir.Path, [.. args, "--data-dir", dir["full"]]);
        Assert.True(full.ExitCode == 0, full.ToString());
        Assert.Equal(First + Levels, Read(dir["full"]).Level);

        var random = new Random(27);
        var kills = new List<int>();
        var lines = Script(started).ToList();
        for (var run = 0; run < Runs; run++)
        {
            var data = dir[$"data{run}"];
            File.Delete(started);
            var cut = dir.Write($"kill{run}.txt", string.Join('\n', KillScript.At(lines, KillFrame(run, KillScript.Length(lines), random))));
            var killed = VialoraProcess.Run(dir.Path, [.. args.Select(a => a == script ? cut : a), "--data-dir", data]);
            Assert.True(killed.ExitCode == 137, $"run {run}: not killed at its frame: {killed}");
            Assert.True(File.Exists(started), $"run {run}: no start dump");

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

    // Run by run further into the levels, each at a point of its level the seeded generator picks: between the taps,
    // mid-pour, at the win, on Next and in the slide to the next board: each run within its own twelfth of the play.
    private static int KillFrame(int run, int length, Random random) => 30 + run * length / Runs + random.Next(length / Runs);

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
