using System.Text.Json;
using Vialora.Levels;
using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Play;

/// <summary>
/// The game killed in the middle of play, at frames from early on to deep into it, each at a point of a pour the
/// seeded generator picks: every next start shows the saved board, whose history goes back to the level's first
/// position, with every colour intact.
/// </summary>
public class PlayKillTests
{
    private const int Runs = 25;

    [Fact]
    public void KilledPlayResumesFromAWholeSavedBoard()
    {
        using var dir = new ScratchDir();
        var levels = Directory.CreateDirectory(Path.Combine(dir.Path, "levels")).FullName;
        var data = Path.Combine(dir.Path, "data");
        var start = LevelIds.Decode(LevelGenerator.Generate(299));
        File.WriteAllText(Path.Combine(levels, "lv_1.json"), LevelIds.WriteJson(LevelIds.Encode(start)));
        var colours = Colours(start);
        var random = new Random(2024);
        var pours = 0;
        var pouring = new List<int>();

        for (var run = 1; run <= Runs; run++)
        {
            var dump = Path.Combine(dir.Path, $"start{run}.json");
            var script = Path.Combine(dir.Path, $"play{run}.txt");
            var saved = ReadSaved(data);
            var play = KillScript.At(RandomPlay(random, saved.Board ?? start, dump), KillFrame(run, random));
            // What the board was doing in the frame the kill ends.
            var atKill = Path.Combine(dir.Path, $"killed{run}.json");
            play.Insert(play.Count - 1, $"dump {atKill}");
            File.WriteAllLines(script, play);

            var killed = VialoraProcess.Run(dir.Path, "--headless", "--data-dir", data, "--levels", levels, "--script", script);
            Assert.True(killed.ExitCode == 137, $"run {run}: not killed at its frame: {killed}");
            Assert.True(File.Exists(dump), $"run {run}: the game wrote no start dump");
            using (var killedAt = JsonDocument.Parse(File.ReadAllText(atKill)))
                pouring.Add(killedAt.RootElement.GetProperty("play.pouring").GetInt32());

            // The start showed what the last run had saved.
            using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
            {
                var shown = doc.RootElement.GetProperty("play.tubes").EnumerateArray().Select(t => t.EnumerateArray().Select(c => c.GetInt32()).ToArray()).ToArray();
                Assert.Equal(saved.Board ?? start, shown);
                Assert.Equal(saved.History.Count, doc.RootElement.GetProperty("play.history").GetInt32());
            }

            var now = ReadSaved(data);
            if (now.Board == null) continue;
            Assert.Equal(colours, Colours(now.Board));
            Assert.All(now.History, h => Assert.Equal(colours, Colours(h)));
            Assert.All(now.Board, t => Assert.InRange(t.Length, 0, 4));
            Assert.Equal(start, now.History[^1]);
            pours = now.History.Count;
        }
        Assert.True(pours > 5, $"only {pours} pours were saved over the runs");
        // Kills landed both in the middle of pours and between them.
        Assert.True(pouring.Count(p => p > 0) >= 5 && pouring.Count(p => p == 0) >= 3, $"tubes pouring at the kills: {string.Join(", ", pouring)}");

        // The history undoes step by step back to the level's first position.
        var last = ReadSaved(data);
        var undo = Path.Combine(dir.Path, "undo.txt");
        var end = Path.Combine(dir.Path, "end.json");
        File.WriteAllLines(undo, ["wait 0.3", .. Enumerable.Repeat("tap Undo\nwait 0.1", last.History.Count), $"dump {end}"]);
        var result = VialoraProcess.Run(dir.Path, "--headless", "--data-dir", data, "--levels", levels, "--script", undo, "--pref", "nUndo=100000");
        Assert.Equal(0, result.ExitCode);
        using var final = JsonDocument.Parse(File.ReadAllText(end));
        var board = final.RootElement.GetProperty("play.tubes").EnumerateArray().Select(t => t.EnumerateArray().Select(c => c.GetInt32()).ToArray()).ToArray();
        Assert.Equal(start, board);
        Assert.Equal(0, final.RootElement.GetProperty("play.history").GetInt32());
    }

    // Spread over the play from a few pours in to thousands of frames deep, each landing anywhere within a pour's
    // length (about two and a half seconds: approach, tilt and pour, return, settle) of its frame.
    private static int KillFrame(int run, Random random) => 30 + (int)(40 * Math.Pow(1.22, run)) + random.Next(150);

    // Pours the board allows, picked at random (never the winning one, so the level stays in play), and now and
    // then a tube tapped twice (picked and put back), at random intervals: pours overlap or follow one another.
    private static IEnumerable<string> RandomPlay(Random random, int[][] board, string dump)
    {
        yield return "wait 0.3";
        yield return $"dump {dump}";
        var tubes = Enumerable.Range(0, board.Length).ToArray();
        for (var i = 0; i < 3000; i++)
        {
            var pours = (from f in tubes
                         from t in tubes
                         where f != t && BoardRules.CanPour(board, f, t) && !BoardRules.IsWon(BoardRules.Pour(board, f, t))
                         select (From: f, To: t)).ToList();
            var (from, to) = pours.Count > 0 && random.Next(4) > 0 ? pours[random.Next(pours.Count)] : (random.Next(board.Length), -1);
            yield return $"tap tube {from}";
            if (to < 0)
            {
                yield return $"tap tube {from}";
            }
            else
            {
                board = BoardRules.Pour(board, from, to);
                yield return $"tap tube {to}";
            }
            yield return $"wait {random.Next(1, 40) / 100.0:0.00}";
        }
    }

    private sealed record Saved(int[][]? Board, List<int[][]> History);

    private static Saved ReadSaved(string dataDir)
    {
        if (!Directory.Exists(dataDir)) return new Saved(null, []);
        using var store = SqliteStore.Open(dataDir, e => Assert.Fail(e));
        var board = store.HasKey("SavedLevel") ? LevelJson.ReadLevel(store.GetString("SavedLevel"), out _) : null;
        var history = store.HasKey("SavedUndo") ? LevelJson.ReadHistory(store.GetString("SavedUndo"), out _) : null;
        if (store.HasKey("SavedLevel")) Assert.NotNull(board);
        if (store.HasKey("SavedUndo")) Assert.NotNull(history);
        // Older snapshots sit in blocks after "SavedUndo", the newest block last.
        for (var b = store.GetInt(GameController.HistoryBlocksKey); history != null && b >= 1; b--)
        {
            var block = LevelJson.ReadHistory(store.GetString(GameController.HistoryBlockKey(b)), out _);
            Assert.NotNull(block);
            history.Levels.AddRange(block.Levels);
        }
        return new Saved(board?.Tubes.Select(t => t.Layers).ToArray(),
            history?.Levels.Select(l => l.Tubes.Select(t => t.Layers).ToArray()).ToList() ?? []);
    }

    /// <summary>
    /// Counts the units of each colour wherever they stand: [1, 2], [2] gives "1x1,2x2". Pours
    /// leave this text unchanged, while a lost or doubled unit alters it.
    /// </summary>
    private static string Colours(int[][] board) =>
        string.Join(",", board.SelectMany(t => t).GroupBy(c => c).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"));
}
