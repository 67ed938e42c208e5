using Vialora.BallSort;
using Vialora.Platform.Logging;

namespace Vialora.Tests.BallSort;

/// <summary>Taps on the real ball board: lifts, legal and refused moves, the effects of a completed tube and a solved level.</summary>
public class BallMoveTests
{
    public static TheoryData<string, int[][], int[][], bool> Moves => new()
    {
        // name, tubes (top slot first), slots after tapping tube 0 then tube 1 (the spare last), refused
        { "a run of three onto room for two moves the top two", [[0, 3, 3, 3], [0, 0, 3, 2], [1, 1, 1, 1]], [[0, 0, 0, 3], [3, 3, 3, 2], [1, 1, 1, 1], [0, 0, 0, 0]], false },
        { "one ball onto an empty tube lands in its bottom slot", [[0, 2, 1, 1], [0, 0, 0, 0]], [[0, 0, 1, 1], [0, 0, 0, 2], [0, 0, 0, 0]], false },
        { "any run may move onto an empty tube", [[2, 2, 2, 1], [0, 0, 0, 0]], [[0, 0, 0, 1], [0, 2, 2, 2], [0, 0, 0, 0]], false },
        { "a run smaller than the room fills the lowest empty slots", [[0, 0, 2, 1], [0, 0, 2, 1]], [[0, 0, 0, 1], [0, 2, 2, 1], [0, 0, 0, 0]], false },
        { "a full destination refuses", [[0, 0, 0, 1], [2, 1, 2, 1]], [[0, 0, 0, 1], [2, 1, 2, 1], [0, 0, 0, 0]], true },
        { "another colour on top refuses", [[0, 0, 0, 1], [0, 0, 2, 1]], [[0, 0, 0, 1], [0, 0, 2, 1], [0, 0, 0, 0]], true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheSecondTapMovesWhatFitsOrRefuses(string name, int[][] tubes, int[][] expected, bool refused)
    {
        using var f = new BallFixture().Level(1, tubes).Start();
        f.TapTube(0);
        Assert.True(f.Tube(0).IsMoveUp, name);
        Assert.Equal(1, f.Board.TubeUpIndex);
        f.TapTube(1);
        Assert.Equal(expected, f.Slots());
        Assert.Equal(refused, f.Messages(LogType.Log).Contains("no swap!"));
        Assert.Equal(refused ? 0 : 1, f.Undo.ListUndo.Count);
        // The source's animator saw "isPour" go up once and come back down.
        Assert.Equal(refused ? 0 : 1, f.Tube(0).Animator.Pours);
        Assert.Equal(0, f.Tube(0).Animator.GetInteger("isPour"));
        Assert.Equal(Undo.Budget, f.Undo.Num);
        // Either way the second tap ends the selection and the source comes down.
        Assert.Equal(-1, f.Board.TubeUpIndex);
        Assert.All(f.Board.Tubes, t => Assert.False(t.IsMoveUp));
        f.Wait(0.6);
        Assert.All(f.Board.Tubes, t => Assert.Equal(0f, t.Lift.LocalPosition.Y));
        // Every moved ball has landed in its own slot.
        Assert.All(f.Board.Tubes.SelectMany(t => t.Balls), b => Assert.Equal(System.Numerics.Vector3.Zero, b.Visual.LocalPosition));
    }

    [Fact]
    public void AnEmptyTubeIgnoresATapAndTheLiftedTubeDropsOnASecondTap()
    {
        using var f = new BallFixture().Level(1, [0, 0, 1, 1], [0, 0, 0, 0]).Start();
        f.TapTube(1);
        Assert.Equal(-1, f.Board.TubeUpIndex);
        Assert.False(f.Tube(1).IsMoveUp);
        f.TapTube(0);
        f.Wait(0.3);
        Assert.Equal(f.Tube(0).PosUp, f.Tube(0).Lift.LocalPosition.Y, 3);
        f.TapTube(0);
        Assert.Equal(-1, f.Board.TubeUpIndex);
        f.Wait(0.3);
        Assert.Equal(0f, f.Tube(0).Lift.LocalPosition.Y);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void FastTapsNeverWalkATubeOffItsPlace(int framesApart)
    {
        using var f = new BallFixture().Level(1, [0, 0, 1, 1], [0, 0, 2, 2], [0, 0, 0, 0]).Start();
        for (var i = 0; i < 30; i++)
        {
            f.TapTube(i % 2);
            f.Host.RunFrames(framesApart - 1);
        }
        f.Wait(0.5);
        foreach (var t in f.Board.Tubes)
            Assert.Equal(t.IsMoveUp ? t.PosUp : 0f, t.Lift.LocalPosition.Y, 3);
    }

    [Fact]
    public void CompletingATubeSparklesForOneSecond()
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1], [0, 0, 2, 2], [0, 0, 2, 2]).Start();
        f.TapTube(1);
        f.TapTube(0);
        Assert.Equal([1, 1, 1, 1], f.Slots()[0]);
        Assert.True(f.Tube(0).Effect!.GameObject.ActiveSelf);
        f.Wait(0.9);
        Assert.True(f.Tube(0).Effect!.GameObject.ActiveSelf);
        f.Wait(0.2);
        Assert.False(f.Tube(0).Effect!.GameObject.ActiveSelf);
        Assert.False(f.Levels.PopupAwesome.ActiveSelf);
        Assert.Equal(["filled"], f.Engine.Parts.Get<BallSounds>()!.Played.Select(p => p.Cue));
    }

    [Fact]
    public void TheSolvingMoveLightsEveryFilledTubeForGoodAndShowsThePopup()
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1], [2, 2, 2, 2], [0, 0, 0, 0]).Start();
        f.TapTube(1);
        f.TapTube(0);
        // The popup comes a frame later; the solving move shows no one-second effect.
        Assert.True(f.Board.CheckAllTubeFinish());
        f.Host.RunFrame();
        Assert.True(f.Levels.PopupAwesome.ActiveSelf);
        f.Wait(3);
        Assert.True(f.Tube(0).Effect!.GameObject.ActiveSelf);
        Assert.True(f.Tube(2).Effect!.GameObject.ActiveSelf);
        Assert.False(f.Tube(1).Effect!.GameObject.ActiveSelf);
        Assert.False(f.Tube(3).Effect!.GameObject.ActiveSelf);
        Assert.Contains("ball sort level solved", f.Messages(LogType.Log));
        Assert.Equal(["win"], f.Engine.Parts.Get<BallSounds>()!.Played.Select(p => p.Cue));
    }

    [Fact]
    public void AnUndoInTheFrameAfterTheSolvingMoveTakesTheWinBack()
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1], [0, 0, 0, 0]).Start();
        f.TapTube(1);
        var button = f.Engine.ActiveButtons().Last(b => b.GameObject.Name == "BallUndo");
        // The solving tap and the undo land in one frame.
        f.Engine.TapAt(BallFixture.Centre(BallSortScreen.TubeTapTarget(f.Engine, 0, out _)!.RectTransform));
        f.Engine.TapAt(BallFixture.Centre(button.GameObject.RectTransform));
        f.Wait(0.5);
        Assert.False(f.Levels.PopupAwesome.ActiveSelf);
        Assert.Equal([0, 1, 1, 1], f.Slots()[0]);
    }
}
