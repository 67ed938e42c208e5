using System.Numerics;
using Vialora.Desktop;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;
using Vialora.Play;
using Vialora.Tests.Desktop;

namespace Vialora.Tests.Play;

/// <summary>Taps on tubes that cannot act yet are kept, shown at once, and act in order once their tubes can.</summary>
public class KeptTapTests
{
    // The third level: no tutorial target lies over the first tubes.
    private static PlayFixture Board(params int[][] tubes)
    {
        var f = new PlayFixture().Level(3, tubes);
        f.Store.SetInt("CurrentLevel", 2);
        return f.Start();
    }

    private static bool Settled(PlayFixture f) => !f.Game.KeptTaps.Any() && f.Game.ActiveTubes.All(t => t.OwnPours.Count == 0);

    public static TheoryData<string, int[][], int[], int[], int[][]> Cases => new()
    {
        // what, board, taps given one frame apart right after a first pour 0 -> 1, kept right after, board at the end
        {
            "the source away on its pour, tapped again to pour its next run",
            [[1, 1, 2], [2], [], []], [0, 2], [0, 2], [[], [2, 2], [1, 1], []]
        },
        {
            "the target being filled, picked as the next source",
            [[2], [], [3], []], [1, 3], [1, 3], [[], [], [3], [2]]
        },
        {
            "a tube away on its pour, tapped as the target of another",
            [[1, 2], [2], [1], []], [2, 0], [0], [[1, 1], [2, 2], [], []]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATapOnATubeThatCannotActYetActsOnceItCan(string what, int[][] board, int[] taps, int[] kept, int[][] end)
    {
        using var f = Board(board);
        f.TapTube(0);
        f.TapTube(1);
        Assert.True(f.Tube(0).Busy, what);
        foreach (var t in taps) f.TapTube(t);
        Assert.Equal(kept, f.Game.KeptTaps);
        // Seen at once: the first kept tube shows that it acts first.
        var first = f.Tube(kept[0]);
        Assert.True(first.KeptMark!.ActiveSelf);
        Assert.Equal("1", first.KeptText!.Value);
        f.RunUntil(() => Settled(f), 6, "the kept taps acted and the pours settled");
        Assert.Equal(end.Select(t => t.ToList()), f.Board());
        Assert.All(f.Game.ActiveTubes, t => Assert.False(t.KeptMark!.ActiveSelf));
        Assert.DoesNotContain(f.Messages(LogType.Log), m => m.StartsWith("kept tap") || m.StartsWith("tap not kept"));
    }

    [Fact]
    public void AKeptTapTheRulesRefuseLogsItsLineAndTheNextActs()
    {
        using var f = Board([1, 2], [2], [3], []);
        f.TapTube(0);
        f.TapTube(1);
        // Tube 0 is away: 0 onto 2 is judged when it is home (1 onto 3, refused), then 2 goes into 3.
        foreach (var t in new[] { 0, 2, 2, 3 }) f.TapTube(t);
        Assert.Equal([0, 2, 2, 3], f.Game.KeptTaps);
        Assert.DoesNotContain("color is not match", f.Messages(LogType.Log));
        f.RunUntil(() => Settled(f), 6, "the kept taps acted");
        Assert.Single(f.Messages(LogType.Log), m => m == "color is not match");
        Assert.Equal([[1], [2, 2], [], [3]], f.Board());
    }

    [Fact]
    public void ATapBeyondTheKeptOnesIsRefusedWithALogLine()
    {
        using var f = Board([1, 2], [2], [3], [3], []);
        f.TapTube(0);
        f.TapTube(1);
        for (var i = 0; i < GameController.MaxKeptTaps; i++) f.TapTube(0);
        f.TapTube(2);
        Assert.Equal(Enumerable.Repeat(0, GameController.MaxKeptTaps), f.Game.KeptTaps);
        Assert.Contains($"tap not kept: {GameController.MaxKeptTaps} taps are already waiting", f.Messages(LogType.Log));
    }

    [Fact]
    public void KeptTapsForABoardStartedAgainAreDroppedAndSaySo()
    {
        using var f = Board([1, 2], [2], [], []);
        f.TapTube(0);
        f.TapTube(1);
        f.TapTube(0);
        f.TapTube(2);
        f.Game.Retry();
        Assert.Empty(f.Game.KeptTaps);
        Assert.Equal(2, f.Messages(LogType.Log).Count(m => m == "kept tap dropped: the board was started again"));
        f.RunUntil(() => !f.Game.IsPlacing, 1, "the new board");
        f.Wait(1);
        Assert.Equal([[1, 2], [2], [], []], f.Board());
        Assert.Null(f.Game.From);
    }

    [Fact]
    public void TapsAndKeysWhileANewBoardIsLaidOutActOnItOnceItIsPlaced()
    {
        using var f = Board([1, 2], [2], [], []);
        var place0 = f.Tube(0).TapPoint;
        f.Game.Retry();
        Assert.True(f.Game.IsPlacing);
        // The old board's tube at place 0 stays in view, moving to its place; the key names place 2 to come.
        f.TapWorld(place0);
        f.Engine.Input.PressKey("THREE");
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey("THREE");
        // Neither tube is on the new board yet: the tap names no index, the key its place.
        Assert.Equal([-1, 2], f.Game.KeptTaps);
        f.RunUntil(() => Settled(f), 3, "the pour of the kept taps");
        Assert.Equal([[1], [2], [2], []], f.Board());
    }

    [Fact]
    public void ATubeAwayOnAPourTakesTapsAtItsHomeNotOverTheTubeItPoursInto()
    {
        using var f = Board([1, 2], [], [1], []);
        var source = f.Tube(0);
        var home = source.TapPoint;
        f.TapTube(0);
        f.TapTube(1);
        f.RunUntil(() => source.Pouring, 2, "the source beside its target");
        Assert.Equal(home, source.TapPoint);
        // Where the source is drawn now, beside the tube it pours into, a tap does not reach the source.
        var drawn = source.SelectButton.GameObject.RectTransform;
        var (min, size) = drawn.LocalRect;
        var at = drawn.TransformPoint(min + size / 2);
        Assert.True(Vector2.Distance(at, home) > 100);
        var hit = f.Engine.HitTest(at)?.GameObject.GetComponentInParent<Vialora.Tube.TubeView>();
        Assert.NotSame(source, hit);
    }

    [Fact]
    public void KeysKeepTheirTapsLikeTaps()
    {
        using var f = Board([1, 1, 2], [2], [], []);
        foreach (var key in new[] { "ONE", "TWO", "ONE", "THREE" })
        {
            f.Engine.Input.PressKey(key);
            f.Host.RunFrame();
            f.Engine.Input.ReleaseKey(key);
        }
        Assert.Equal([0, 2], f.Game.KeptTaps);
        f.RunUntil(() => Settled(f), 6, "the kept taps acted");
        Assert.Equal([[], [2, 2], [1, 1], []], f.Board());
    }

    [Fact]
    public void EnterActsAsNextFromTheWinPanelsFirstFrame()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Level(2, [1, 2], [2, 1], []).Start();
        f.TapTube(0);
        f.TapTube(1);
        f.RunUntil(() => f.Game.Win.ActiveSelf, 5, "the win panel");
        f.Engine.Input.PressKey("ENTER");
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey("ENTER");
        Assert.False(f.Game.Win.ActiveSelf);
        Assert.Equal(1, f.Engine.LevelInPlay);
        f.RunUntil(() => !f.Game.IsPlacing, 1, "the next board");
        Assert.Equal([[1, 2], [2, 1], []], f.Board());
    }

    public static TheoryData<string, int[][], bool, int, int, int[][]> Drags => new()
    {
        // what, board, tube 0 selected before, pressed, released, board at the end
        { "press on one tube, release on another", [[1, 2], [], [1]], false, 0, 1, [[1], [2], [1]] },
        { "from the tube already lifted", [[1, 2], [], [1]], true, 0, 1, [[1], [2], [1]] },
        { "press and release on one tube stays a tap", [[1, 2], [], [1]], false, 0, 0, [[1, 2], [], [1]] },
        { "from an empty tube: nothing to pour", [[1, 2], [], [1]], false, 1, 2, [[1, 2], [], [1]] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void APressOnOneTubeReleasedOnAnotherPours(string what, int[][] board, bool lifted, int press, int release, int[][] end)
    {
        using var f = Board(board);
        if (lifted) f.TapTube(0);
        var a = PointerTests.TubeCentre(f, press);
        var b = PointerTests.TubeCentre(f, release);
        f.Engine.Input.PointerDown(a.X, a.Y);
        f.Host.RunFrames(3);
        f.Engine.Input.PointerUp(b.X, b.Y);
        f.Host.RunFrame();
        f.RunUntil(() => Settled(f), 4, what);
        Assert.Equal(end.Select(t => t.ToList()), f.Board());
        // A tap on one tube leaves it lifted, as a tap does.
        if (press == release) Assert.Same(f.Tube(press), f.Game.From);
    }
}
