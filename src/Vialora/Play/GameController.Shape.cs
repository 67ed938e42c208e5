using Vialora.Platform.Scene;

namespace Vialora.Play;

public partial class GameController
{
    private BoardLayout.Band _arrangedBand = BoardLayout.Portrait;

    /// <summary>The band the board was last laid out in (it follows the window's shape).</summary>
    public BoardLayout.Band ArrangedBand => _arrangedBand;

    // A window that changes shape lays the board out again, the tubes moving to their new places as after an extra
    // tube. Not while anything moves tubes by itself: a pour, a tube being placed, the next board sliding in. The
    // new layout waits for them and follows at once after.
    private void FollowWindowShape()
    {
        if (BoardLayout.BandFor(Engine.Screen.Shape) == _arrangedBand) return;
        if (ActiveTubes.Count == 0 || IsPlacing || AnyPourUnderWay() || IsBusy || _sweep is { Running: true }) return;
        if (ActiveTubes.Exists(static t => t.Busy)) return;
        Arrange(TubeCount, true);
        var grid = GridLayoutGroup.GameObject;
        for (var i = 0; i < ActiveTubes.Count && i < grid.Children.Count; i++)
            ActiveTubes[i].MoveHome(HomeOf(grid.Children[i].Transform), ShapeMoveTime);
    }

    /// <summary>Seconds the tubes take to their places when the window changes shape.</summary>
    public const float ShapeMoveTime = 0.25f;
}
