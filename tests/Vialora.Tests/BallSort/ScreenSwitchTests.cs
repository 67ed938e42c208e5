using Vialora.BallSort;
using Vialora.Play;
using Vialora.Scenes;
using Vialora.Tests.Play;

namespace Vialora.Tests.BallSort;

/// <summary>The play screen's ball-sort button and the way back: each screen comes back as it was left.</summary>
public class ScreenSwitchTests
{
    [Fact]
    public void TheBallScreenIsBuiltOnlyWhenFirstOpened()
    {
        using var f = new BallFixture().Level(1, [0, 0, 1, 1], [0, 0, 1, 1]).Start(open: false);
        Assert.Equal(ScreenSwitch.Play, ScreenSwitch.Shown(f.Engine));
        Assert.Null(f.Engine.Parts.Get<LevelController>());
        Assert.Null(f.Engine.Parts.Get<GridTube>());
        f.Open();
        Assert.Equal(ScreenSwitch.BallSort, ScreenSwitch.Shown(f.Engine));
        Assert.NotNull(f.Engine.Parts.Get<GridTube>());
    }

    [Fact]
    public void BackReturnsToTheLiquidBoardAsItWasWithItsSelectionCleared()
    {
        using var f = new PlayFixture().Level(1, [1, 2], [2, 1], []).Start();
        f.TapTube(0);
        f.TapTube(2);
        f.Wait(4);
        f.TapTube(1);
        Assert.NotNull(f.Game.From);
        var board = f.Board();
        var history = f.Game.PreviousState.Levels.Count;
        Assert.True(f.TapButton("BallSort"));
        // The liquid tubes are covered: a tap where one stands reaches the ball screen only.
        f.TapTube(0);
        Assert.Null(f.Game.From);
        Assert.True(f.TapButton("BallBack"));
        Assert.Equal(ScreenSwitch.Play, ScreenSwitch.Shown(f.Engine));
        f.Wait(0.5);
        Assert.Equal(board, f.Board());
        Assert.Equal(history, f.Game.PreviousState.Levels.Count);
        Assert.Null(f.Game.From);
        Assert.All(f.Game.ActiveTubes, t => Assert.False(t.OnSelect));
        Assert.All(f.Game.ActiveTubes, t => Assert.Equal(t.RightLocalPosition.Y, t.Transform.LocalPosition.Y, 2));
    }

    [Fact]
    public void LeavingTheBallScreenMidLiftLowersTheTubeAndKeepsTheBoard()
    {
        using var f = new BallFixture().Level(1, [0, 1, 2, 1], [0, 2, 1, 2], [0, 0, 0, 0]).Start();
        f.TapTube(0);
        f.TapTube(2);
        f.TapTube(1);
        Assert.True(f.TapButton("BallBack"));
        var slots = f.Slots();
        f.Open();
        Assert.Equal(slots, f.Slots());
        Assert.Equal(-1, f.Board.TubeUpIndex);
        Assert.All(f.Board.Tubes, t => Assert.False(t.IsMoveUp));
        Assert.All(f.Board.Tubes, t => Assert.Equal(0f, t.Lift.LocalPosition.Y));
        Assert.All(f.Board.Tubes.SelectMany(t => t.Balls), b => Assert.Equal(System.Numerics.Vector3.Zero, b.Visual.LocalPosition));
        Assert.Single(f.Undo.ListUndo);
    }

    [Fact]
    public void ASolvedLevelLeftInTheSameFrameShowsItsPopupOnReturn()
    {
        using var f = new BallFixture().Level(1, [0, 1, 1, 1], [0, 0, 0, 1], [0, 0, 0, 0]).Start();
        f.TapTube(1);
        var back = f.Engine.ActiveButtons().Last(b => b.GameObject.Name == "BallBack");
        f.Engine.TapAt(BallFixture.Centre(BallSortScreen.TubeTapTarget(f.Engine, 0, out _)!.RectTransform));
        f.Engine.TapAt(BallFixture.Centre(back.GameObject.RectTransform));
        f.Wait(1);
        Assert.Equal(ScreenSwitch.Play, ScreenSwitch.Shown(f.Engine));
        f.Open();
        Assert.True(f.Levels.PopupAwesome.ActiveInHierarchy);
        Assert.True(f.Levels.Panel.ActiveInHierarchy);
        Assert.True(f.Tube(0).Effect!.GameObject.ActiveInHierarchy);
        Assert.True(f.TapButton("BallNext"));
        Assert.Equal(2, f.Levels.Level);
    }
}
