using System.Numerics;
using System.Text.Json;
using Vialora.Mastery;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Tests.Automation;
using Vialora.Tests.Play;
using static Vialora.Tests.Mastery.MasteryPlay;

namespace Vialora.Tests.Mastery;

/// <summary>The level list over hundreds of levels: a screenful of cells, scrolled by keys, wheel and drag.</summary>
public class LevelListTests
{
    private static PlayFixture Start(MemoryStore store, int currentLevel)
    {
        store.SetInt("CurrentLevel", currentLevel);
        return new PlayFixture(store).Level(currentLevel + 1, [[1, 1], [1, 1], [2, 2, 2, 2], []]).Start();
    }

    private static IEnumerable<string> CellsShown(PlayFixture f) =>
        f.Engine.ActiveButtons().Select(b => b.GameObject.Name).Where(n => n.StartsWith("Level_", StringComparison.Ordinal));

    private static void Key(PlayFixture f, string key)
    {
        f.Engine.Input.PressKey(key);
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey(key);
    }

    [Fact]
    public void ThreeHundredLevelsHaveAScreenfulOfCellsWithTheCurrentOneInView()
    {
        var store = new MemoryStore();
        store.SetInt(LevelResults.Key(0), 3_000_012);
        store.SetInt(LevelResults.Key(297), 2_000_020);
        using var f = Start(store, 299);
        Assert.True(f.TapButton("LevelList"));
        var list = Controller(f).List;
        var shown = CellsShown(f).ToList();
        Assert.Contains("Level_300", shown);
        Assert.InRange(shown.Count, 1, 7 * LevelListPanel.Columns);
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Equal(300, Controller(f).Reached);
        Assert.Contains("Won 299", list.Stats.Value);
        Assert.Contains("\u2605 5 ", list.Stats.Value);
    }

    public static TheoryData<string[], string, string?> Keys => new()
    {
        // keys pressed after opening on level 300, a level then in view, one not
        { ["HOME"], "Level_1", "Level_300" },
        { ["HOME", "END"], "Level_300", "Level_1" },
        { ["HOME", "DOWN", "DOWN"], "Level_11", "Level_1" },
        { ["HOME", "PAGE_DOWN", "PAGE_UP"], "Level_1", null },
        { ["HOME", "UP"], "Level_1", null },
        { ["END", "DOWN"], "Level_300", null },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysScrollTheList(string[] keys, string inView, string? outOfView)
    {
        using var f = Start(new MemoryStore(), 299);
        Assert.True(f.TapButton("LevelList"));
        foreach (var k in keys) Key(f, k);
        var shown = CellsShown(f).ToList();
        Assert.Contains(inView, shown);
        if (outOfView != null) Assert.DoesNotContain(outOfView, shown);
    }

    [Fact]
    public void TheWheelScrollsAndADragScrollsWithoutReplayingTheLevelUnderIt()
    {
        using var f = Start(new MemoryStore(), 299);
        Assert.True(f.TapButton("LevelList"));
        Key(f, "HOME");
        var list = Controller(f).List;
        f.Engine.Input.Wheel = -3;
        f.Host.RunFrame();
        f.Engine.Input.Wheel = 0;
        var afterWheel = list.Offset;
        Assert.True(afterWheel > 0);

        // A press on a cell dragged up 400 units: the list follows, and the release there replays nothing.
        var cell = f.Engine.ActiveButtons().First(b => b.GameObject.Name == "Level_12").GameObject.RectTransform;
        var (min, size) = cell.LocalRect;
        var at = Canvas.ToTopLeft(cell.TransformPoint(min + size / 2));
        f.Engine.Input.PressAt(at.X, at.Y);
        for (var i = 0; i <= 10; i++)
        {
            f.Engine.Input.HeldAt = at - new Vector2(0, 40 * i);
            f.Host.RunFrame();
        }
        f.Engine.Input.HeldAt = null;
        f.Engine.Input.ReleaseAt(at.X, at.Y - 400);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.InRange(list.Offset, afterWheel + 399, afterWheel + 401);
        Assert.Null(Controller(f).SessionKind);
        Assert.True(list.Shown);

        // A plain tap after the drag still replays.
        Assert.True(f.TapButton(CellsShown(f).First()));
        Assert.Equal("replay", Controller(f).SessionKind);
    }

    [Fact]
    public void EscapeClosesTheListAndKeysDoNotReachTheBoardBehindIt()
    {
        using var f = Start(new MemoryStore(), 5);
        Settle(f);
        Assert.True(f.TapButton("LevelList"));
        Key(f, "1");
        Assert.Equal(-1, f.Game.ActiveTubes.IndexOf(f.Game.From!));
        Key(f, "ESCAPE");
        Assert.False(Controller(f).List.Shown);
    }

    [Fact]
    public void AScriptTapsALevelOutOfViewAfterScrollingToIt()
    {
        using var tmp = new ScratchDir();
        Directory.CreateDirectory(tmp["out"]);
        var script = tmp["s.txt"];
        File.WriteAllLines(script, ["tap LevelList", "key home", "tap Level_250", "wait 0.5", "dump out/replay.json", "tap LevelList",
            "tap Level_1", "wait 0.5", "dump out/first.json"]);
        var run = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--pref", "CurrentLevel=299", "--script", script);
        Assert.True(run.ExitCode == 0, run.ToString());
        using var replay = JsonDocument.Parse(File.ReadAllText(tmp["out/replay.json"]));
        Assert.Equal("REPLAY 250", replay.RootElement.GetProperty("play.title").GetString());
        Assert.Equal(299, replay.RootElement.GetProperty("play.level").GetInt32());
        using var first = JsonDocument.Parse(File.ReadAllText(tmp["out/first.json"]));
        Assert.Equal("REPLAY 1", first.RootElement.GetProperty("play.title").GetString());
    }

    [Fact]
    public void TwoDataFoldersOnOneNowDateDumpOneDailyBoard()
    {
        using var tmp = new ScratchDir();
        var tubes = new List<string>();
        foreach (var (folder, now) in new[] { ("a", "2030-12-25T08:00:00"), ("b", "2030-12-25T23:59:00"), ("c", "2030-12-26T08:00:00") })
        {
            var script = tmp[folder + ".txt"];
            File.WriteAllLines(script, [$"dump {folder}.json"]);
            var run = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp[folder], "--now", now, "--pref", "CurrentLevel=40", "--script", script);
            Assert.True(run.ExitCode == 0, run.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(tmp[folder + ".json"]));
            var daily = doc.RootElement.GetProperty("daily");
            Assert.False(daily.GetProperty("done").GetBoolean());
            tubes.Add(daily.GetProperty("tubes").GetRawText());
        }
        Assert.Equal(tubes[0], tubes[1]);
        Assert.NotEqual(tubes[0], tubes[2]);
    }

    [Fact]
    public void AMillionLevelsScrollToEitherEndWithCellsARowApart()
    {
        using var f = Start(new MemoryStore(), Vialora.Play.GameController.MaxLevel);
        Assert.True(f.TapButton("LevelList"));
        Assert.Contains("Level_1000000", CellsShown(f));
        Key(f, "UP");
        var ys = f.Engine.ActiveButtons().Where(b => b.GameObject.Name.StartsWith("Level_", StringComparison.Ordinal))
            .Select(b => b.GameObject.RectTransform.LocalPosition.Y).Distinct().OrderBy(y => y).ToList();
        for (var i = 1; i < ys.Count; i++) Assert.Equal(LevelListPanel.Pitch, ys[i] - ys[i - 1], 0.01f);
        Key(f, "HOME");
        Assert.Contains("Level_1", CellsShown(f));
        Key(f, "END");
        Assert.Contains("Level_1000000", CellsShown(f));
        Assert.InRange(CellsShown(f).Count(), 1, 7 * LevelListPanel.Columns);
    }

    [Fact]
    public void AClickBesideTheCardClosesTheListAndAPressFromACellReleasedThereDoesNot()
    {
        using var f = Start(new MemoryStore(), 40);
        Assert.True(f.TapButton("LevelList"));
        var cell = f.Engine.ActiveButtons().First(b => b.GameObject.Name == "Level_40").GameObject.RectTransform;
        var (min, size) = cell.LocalRect;
        var at = Canvas.ToTopLeft(cell.TransformPoint(min + size / 2));
        f.Engine.Input.PressAt(at.X, at.Y);
        f.Engine.Input.ReleaseAt(20, 1000);
        f.Host.RunFrame();
        Assert.True(Controller(f).List.Shown);
        Assert.Null(Controller(f).SessionKind);
        f.Engine.Input.Tap(20, 1000);
        f.Host.RunFrame();
        Assert.False(Controller(f).List.Shown);
    }
}
