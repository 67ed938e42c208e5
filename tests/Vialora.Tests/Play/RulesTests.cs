using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

public class RulesTests
{
    private static PlayFixture Board(params int[][] tubes) => new PlayFixture().Level(1, tubes).Start();

    public static TheoryData<int[][], int, int, string> Refusals => new()
    {
        { [[1, 2], [], [1]], 1, -1, "this tube is empty" },
        { [[1, 2], [3, 3, 3, 3], [1]], 0, 1, "target is full" },
        { [[1, 2], [3], [1]], 0, 1, "color is not match" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusalsLogWhyAndLowerTheSelection(int[][] tubes, int first, int second, string message)
    {
        using var f = Board(tubes);
        f.TapTube(first);
        if (second >= 0) f.TapTube(second);
        f.Wait(0.5);
        Assert.Contains(message, f.Messages(LogType.Log));
        Assert.Null(f.Game.From);
        Assert.All(f.Game.ActiveTubes, t => Assert.Equal(t.RightLocalPosition, t.Transform.LocalPosition));
        Assert.Equal(tubes.Select(t => t.ToList()).ToList(), f.Board());
    }

    [Fact]
    public void SelectingLiftsAndSecondTapOnTheSameTubeLowers()
    {
        using var f = Board([1, 2], [2]);
        var home = f.Tube(0).Transform.LocalPosition;
        f.TapTube(0);
        f.Wait(0.3);
        Assert.Equal(home.Y + 100, f.Tube(0).Transform.LocalPosition.Y, 0.01f);
        Assert.Same(f.Tube(0), f.Game.From);
        f.TapTube(0);
        f.Wait(0.3);
        Assert.Equal(home.Y, f.Tube(0).Transform.LocalPosition.Y, 0.01f);
        Assert.Null(f.Game.From);
    }

    [Fact]
    public void PourMovesTheWholeTopRunThatFits()
    {
        using var f = Board([2, 1, 1, 1], [3, 1], [3, 3, 2, 2]);
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(6);
        Assert.Equal([[2, 1], [3, 1, 1, 1], [3, 3, 2, 2]], f.Board());
        Assert.False(f.Game.IsBusy);
    }

    [Fact]
    public void TwoPoursIntoOneTargetAtOnce()
    {
        using var f = Board([2, 1], [3, 1], [1], [2, 3]);
        f.TapTube(0);
        f.TapTube(2);
        f.Wait(0.1);
        f.TapTube(1);
        f.TapTube(2);
        f.Wait(0.25);
        Assert.Equal(2, f.Game.ActiveTubes.Count(t => t.Busy));
        Assert.Equal(2, f.Tube(2).FillSourceCount);
        f.Wait(6);
        Assert.Equal([[2], [3], [1, 1, 1], [2, 3]], f.Board());
        Assert.All(f.Game.ActiveTubes, t => Assert.Empty(t.FillSources));
    }

    [Fact]
    public void TargetFullOnArrivalLeavesNoPhantomSource()
    {
        // Two sources race for the last free slot: the second finds the target full on arrival.
        using var f = Board([2, 1], [3, 1], [1, 1, 1], [2], [3]);
        f.TapTube(0);
        f.TapTube(2);
        f.TapTube(1);
        f.TapTube(2);
        f.Wait(7);
        Assert.Equal([1, 1, 1, 1], f.Board()[2]);
        Assert.All(f.Game.ActiveTubes, t => Assert.Empty(t.FillSources));
        Assert.All(f.Game.ActiveTubes, t => Assert.Equal(-1, t.PendingColor));
        // The tube that could not pour still pours later.
        f.TapTube(3);
        f.TapTube(0);
        f.Wait(6);
        Assert.Equal([2, 2], f.Board()[0]);
    }

    [Fact]
    public void PourWaitsForThePlacementAfterAnExtraTube()
    {
        using var f = new PlayFixture().Level(10, [1, 2], [2, 1], []);
        f.Store.SetInt("CurrentLevel", 9);
        f.Start();
        f.TapTube(0);
        f.TapButton("MoreTube");
        f.RunUntil(() => f.Game.IsPlacing, 2, "the relayout after the extra tube");
        f.TapTube(2);
        // Kept while the board is laid out, it pours once the tubes stand at their new places.
        Assert.Equal([2], f.Game.KeptTaps);
        Assert.Equal([[1, 2], [2, 1], []], f.Board());
        f.RunUntil(() => !f.Game.IsPlacing, 1, "the placement");
        f.RunUntil(() => f.Tube(2).Waters.Count == 1, 2, "the pour lands");
        Assert.Empty(f.Game.KeptTaps);
        Assert.Equal(4, f.Game.ActiveTubes.Count);
        Assert.Equal([[1], [2, 1], [2], []], f.Board());
        Assert.Equal(1, f.Game.MoreTube);
    }

    [Fact]
    public void CompletedTubeBurstsAndWinPlaysItsCuesInOrder()
    {
        using var f = Board([1, 1], [1, 1]);
        f.TapTube(0);
        f.TapTube(1);
        f.RunUntil(() => f.Tube(1).Waters.Count == 4, 5, "the target is full");
        // The burst is on show over the completed tube, not merely made.
        var at = f.Tube(1).Transform.Position;
        Assert.Contains(f.Game.FireworkPool, fx => fx.GameObject.ActiveSelf && System.Numerics.Vector3.Distance(fx.Transform.Position, at) < 0.01f);
        f.Wait(5);
        var ops = f.Engine.Parts.Get<Vialora.Tube.AudioManager>()!.Calls.Select(c => c.Op).ToList();
        var expected = new[] { "StartPouringMusic", "StopPouringMusic", "PlaySoundFilled", "PlaySoundWin" };
        var first = ops.IndexOf("StartPouringMusic");
        Assert.Equal(expected, ops.Skip(first).Take(4));
        Assert.Empty(f.Engine.Device.Vibrations); // vibration is off by default
    }

    [Fact]
    public void VibrationSettingShakesOnACompletedTube()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]);
        f.Store.SetInt("vibrate", 1);
        f.Start();
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(5);
        Assert.Equal(20, Assert.Single(f.Engine.Device.Vibrations).Milliseconds);
    }
}
