using System.Numerics;
using Vialora.BallSort;
using Vialora.Desktop;
using Vialora.Platform.Scene;
using Vialora.Tests.BallSort;
using Vialora.Tests.Play;

namespace Vialora.Tests.Ui;

/// <summary>Pieces that show together keep out of each other's way, whatever the board or the banner.</summary>
public class PlacementTests
{
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public override string ToString() => $"({Min.X:0}, {Min.Y:0})-({Max.X:0}, {Max.Y:0})";
    }

    // The object's rectangle in world units, as drawn now (scale included; nothing here is turned).
    private static Box BoxOf(SceneObject o)
    {
        var rt = o.RectTransform;
        var (min, size) = rt.LocalRect;
        Vector2 a = rt.TransformPoint(min), b = rt.TransformPoint(min + size);
        return new Box(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static void Apart(SceneObject a, SceneObject b) =>
        Assert.False(BoxOf(a).Overlaps(BoxOf(b)), $"{a.Name} {BoxOf(a)} overlaps {b.Name} {BoxOf(b)}");

    // Eight tubes in two rows; pouring tube 6 into tube 5 wins.
    private static readonly int[][] NearlyWon = [[1, 1, 1, 1], [2, 2, 2, 2], [3, 3, 3, 3], [4, 4, 4, 4], [5, 5, 5, 5], [6, 6, 6], [6], []];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWinPanelsNextButtonKeepsOffTheTubesWithOrWithoutABanner(bool banner)
    {
        using var run = new Ads.AdsRun(new Vialora.Ads.Network.TestAdsConfig { FillBanner = banner ? 1 : 0 }, level: 4);
        var f = run.Fixture.Level(5, NearlyWon);
        run.Start();
        f.Wait(2);
        f.TapTube(6);
        f.TapTube(5);
        var next = f.Game.Win.Find("Next")!;
        var well = f.Game.Win.Find("NextWell")!.GetComponent<Vialora.Platform.Ui.Image>()!;
        f.RunUntil(() => f.Game.Win.ActiveSelf, 15, "the win panel");
        f.Host.RunFrame();
        Assert.False(next.ActiveSelf);
        Assert.False(well.Enabled);
        // The dark well under the pill goes with it as it slides in.
        f.RunUntil(() => next.ActiveSelf, 5, "the next button");
        for (var i = 0; i < 30; i++)
        {
            f.Host.RunFrame();
            Assert.True(well.Enabled);
            Assert.Equal(next.Transform.Position, well.Transform.Position);
        }
        f.Wait(1.5);
        Assert.Equal(banner, run.Manager.BottomAds!.AnchoredPosition.Y > Vialora.Ads.AdPlacementPolicy.NoBannerY);
        foreach (var tube in f.Game.ActiveTubes) Apart(next, tube.GameObject);
        Assert.True(BoxOf(next).Min.X >= 0 && BoxOf(next).Max.X <= Canvas.Width);
    }

    [Fact]
    public void TheRetryQuestionKeepsOffTheKeyLabelsAndTheTubes()
    {
        var f = new PlayFixture().Level(1, [1, 2, 1, 2], [2, 1, 2, 1], [1, 2, 1, 2], [2, 1, 2, 1], [], [], [], []);
        f.Store.SetInt("nUndo", 5);
        using var _ = f.Start();
        var keys = DesktopPlay.Of(f.Engine)!.Keys;
        foreach (var k in new[] { TubeKeys.For(0, 8, f.Game.GridLayoutGroup.ConstraintCount)!.Value.Key, TubeKeys.For(7, 8, f.Game.GridLayoutGroup.ConstraintCount)!.Value.Key })
        {
            f.Engine.Input.PressKey(k);
            f.Host.RunFrame();
            f.Engine.Input.ReleaseKey(k);
        }
        f.Wait(5);
        f.Engine.Input.PressKey("R");
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey("R");
        Assert.True(keys.RetryAsked);
        Assert.True(keys.LabelsShown);
        Assert.Equal(8, keys.Labels.Count(l => l.GameObject.Parent!.ActiveSelf));
        foreach (var label in keys.Labels) Apart(keys.Toast, label.GameObject.Parent!);
        foreach (var tube in f.Game.ActiveTubes) Apart(keys.Toast, tube.GameObject);
    }

    [Fact]
    public void TheStuckRingsKeepApartAsTheyPulseAndDrawUnderTheUndoBadge()
    {
        using var f = new PlayFixture().Level(1, [2, 1, 1, 2], [1, 2, 3, 3], [2, 3, 1, 3], []);
        f.Store.SetInt("nUndo", 5);
        f.Start();
        f.TapTube(0);
        f.TapTube(3);
        f.Wait(6);
        var hints = DesktopPlay.Of(f.Engine)!.Hints;
        Assert.True(hints.StuckShown);
        var rings = hints.StuckRings.Select(r => r.GameObject).ToList();
        Assert.Equal(2, rings.Count);
        for (var frame = 0; frame < 120; frame++)
        {
            Apart(rings[0], rings[1]);
            f.Host.RunFrame();
        }
        // Drawn before the undo button, so the badge on the button covers the ring.
        var undo = f.Engine.ActiveButtons().Single(b => b.GameObject.Name == "Undo").GameObject;
        var ringOfUndo = rings.Single(r => r.Name == "StuckRingUndo");
        Assert.Same(undo.Parent, ringOfUndo.Parent);
        Assert.True(ringOfUndo.SiblingIndex < undo.SiblingIndex);
    }

    // No pour at all from the start.
    private static readonly int[][] StuckAtOnce = [[1, 2, 1, 2], [2, 1, 2, 1]];
    // Pouring tube 0 into the empty tube leads into a dead end.
    private static readonly int[][] DeadEnd = [[2, 1, 1, 2], [1, 2, 3, 3], [2, 3, 1, 3], []];

    public static TheoryData<string, int, string, int, int> PlayScreenStates()
    {
        var data = new TheoryData<string, int, string, int, int>();
        (string What, int Level, string Board)[] states =
        [
            ("level 1's first card", 0, "easy"),
            ("level 1 with no way out from the start", 0, "stuck"),
            ("level 1 led into a dead end", 0, "dead end"),
            ("level 2's card", 1, "level 2"),
            ("level 2 with no way out", 1, "stuck"),
            ("level 3 led into a dead end", 2, "dead end"),
            ("level 3 in a dead end, the retry asked", 2, "dead end, retry"),
            ("level 10's spotlight", 9, "level 10"),
            ("level 10's spotlight with no way out", 9, "stuck"),
            ("level 10's spotlight led into a dead end", 9, "dead end"),
            ("level 10's spotlight in a dead end, the retry asked", 9, "dead end, retry"),
        ];
        foreach (var (what, level, board) in states)
            foreach (var (w, h) in new[] { (540, 960), (1920, 1080) })
                data.Add(what, level, board, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(PlayScreenStates))]
    public void ThePlayScreensTextsKeepApart(string what, int level, string board, int width, int height)
    {
        var f = new PlayFixture();
        int[][] tubes = board switch
        {
            "easy" => [[1, 1], [1, 1]],
            "level 2" => [[1, 2, 1, 2], [2, 1, 2, 1], [], []],
            "stuck" => StuckAtOnce,
            _ => DeadEnd,
        };
        if (board == "level 10") f.File(level + 1, File.ReadAllText(Path.Combine(PlayFixture.Assets, "VialoraLevels", "lv_10.json")));
        else f.Level(level + 1, tubes);
        f.Store.SetInt("CurrentLevel", level);
        f.Store.SetInt("nUndo", 5);
        using var _ = f.Start();
        f.Engine.Screen.Shape = CanvasShape.For(width, height);
        f.Wait(1);
        if (board.StartsWith("dead end"))
        {
            f.TapTube(0);
            f.TapTube(3);
        }
        f.Wait(4);
        var keys = DesktopPlay.Of(f.Engine)!.Keys;
        if (board.EndsWith("retry"))
        {
            f.Engine.Input.PressKey("R");
            f.Host.RunFrame();
            f.Engine.Input.ReleaseKey("R");
            f.Host.RunFrame();
            Assert.True(keys.RetryAsked);
        }
        var hints = DesktopPlay.Of(f.Engine)!.Hints;
        Assert.Equal(board is "stuck" || board.StartsWith("dead end"), hints.StuckShown);
        var tutorial = f.Engine.Parts.Get<Vialora.Ui.PopupTutorial>()!;
        var canvas = f.Game.TxtLevel.GameObject.Parent!;
        var pieces = new[]
            {
                hints.Stuck, tutorial.GameObject.Find("Intro"), tutorial.GameObject.Find("Text_lv1"), tutorial.PanelLv2!.Find("Hint"),
                tutorial.Caption?.GameObject, tutorial.GameObject.Find("DestroyTut"), canvas.Find("Daily/Caption"), keys.Toast,
                canvas.Find("Daily"), canvas.Find("LevelList"),
            }
            .OfType<SceneObject>()
            .Where(o => o.ActiveInHierarchy)
            .ToList();
        Assert.True(pieces.Count >= 2, $"{what}: {string.Join(", ", pieces.Select(p => p.Name))}");
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
                Assert.False(BoxOf(pieces[i]).Overlaps(BoxOf(pieces[j])), $"{what} in {width} x {height}: {pieces[i].Name} {BoxOf(pieces[i])} overlaps {pieces[j].Name} {BoxOf(pieces[j])}");
    }

    [Fact]
    public void LevelOnesLessonComesBackWhenAnUndoLeadsOutOfTheDeadEnd()
    {
        using var f = new PlayFixture().Level(1, DeadEnd);
        f.Store.SetInt("nUndo", 5);
        f.Start();
        f.Wait(1.2);
        var tutorial = f.Engine.Parts.Get<Vialora.Ui.PopupTutorial>()!;
        f.TapTube(0); // through Tube_A: the second step's card comes
        f.TapTube(3);
        f.Wait(4);
        var hints = DesktopPlay.Of(f.Engine)!.Hints;
        Assert.True(hints.StuckShown);
        Assert.False(tutorial.TextLv1!.ActiveInHierarchy);
        Assert.False(tutorial.Hand!.ActiveInHierarchy);
        Assert.True(f.TapButton("Undo"));
        f.Wait(1);
        Assert.False(hints.StuckShown);
        Assert.True(tutorial.TextLv1.ActiveInHierarchy);
        Assert.True(tutorial.Hand.ActiveInHierarchy);
        // Its tap targets went on working meanwhile: the lesson still waits for the second tube.
        Assert.True(tutorial.TubeB!.ActiveSelf);
    }

    [Fact]
    public void TheZeroUndoPlusTakesTheCountsPlace()
    {
        using var f = Screens.Board([1, 2], [2, 1], []).Start();
        var count = f.Game.Circle.GameObject;
        Assert.True(count.ActiveInHierarchy);
        f.Game.OnZeroUndo.SetActive(true);
        f.Host.RunFrame();
        Assert.False(count.ActiveInHierarchy);
        f.Game.OnZeroUndo.SetActive(false);
        f.Host.RunFrame();
        Assert.True(count.ActiveInHierarchy);
    }

    [Fact]
    public void TheBallSortPraiseLeavesTheBackAndSkipButtonsInSight()
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1]).Level(2, [0, 1, 1, 1], [0, 0, 0, 1]).Start();
        f.TapTube(1);
        f.TapTube(0);
        f.Wait(3);
        Assert.True(f.Levels.PopupAwesome.ActiveSelf);
        var card = f.Levels.PopupAwesome.Find("Card")!;
        var root = f.Levels.PopupAwesome.Parent!;
        Apart(card, root.Find("BallBack")!);
        Apart(card, root.Find("BallTestNext")!);
    }
}
