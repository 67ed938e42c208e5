/*
 * Checks the sweep that the Next button starts, in which copies of the old board slide out while
 * the real tubes, already holding the new level, slide in. Won plays level 5 to its Next button,
 * and Holder and StandIns find the copies under their own parent object. One test steps through
 * the whole sweep and compares both boards and both titles in each frame; the other starts a level
 * in the middle of it. Both record the board's home position before pressing Next, because the
 * press moves it.
 */
using Vialora.Platform.Scene;
using Vialora.Play;
using Vialora.Scenes;
using Vialora.Tube;

namespace Vialora.Tests.Play;

/// <summary>Next slides the old board away to the left and brings the new one in from the right.</summary>
public class NextSweepTests
{
    /// <summary>
    /// Pours the single layer of tube 1 onto the three in tube 0, which wins level 5, then waits
    /// for the Next button to become active. The caller owns the fixture and disposes it.
    /// </summary>
    private static PlayFixture Won()
    {
        var f = new PlayFixture().Level(5, [1, 1, 1], [1]).Level(6, [2, 3, 2, 3], [3, 2, 3, 2], []);
        f.Store.SetInt("CurrentLevel", 4);
        f.Store.SetInt("UserClickMoreTubeLv10", 1);
        f.Start();
        f.TapTube(1);
        f.TapTube(0);
        f.RunUntil(() => f.Engine.ActiveButtons().Any(b => b.GameObject.Name == "Next"), 8, "the next button");
        return f;
    }

    /// <summary>
    /// The leaving board hangs beside the live one under the same parent, so the local positions of
    /// the two can be compared directly.
    /// </summary>
    private static SceneObject Holder(PlayFixture f) => f.Game.TubeParent.GameObject.Parent!.Find("TubesLeaving")!;

    private static List<TubeView> StandIns(PlayFixture f)
    {
        var list = new List<TubeView>();
        Holder(f).GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void TheOldBoardLeavesAsAPictureAndTheNewOneFollowsItInTakingTaps()
    {
        using var f = Won();
        var home = f.Game.TubeParent.LocalPosition;
        var title = f.Game.TxtLevel.GameObject.Transform;
        var titleHome = title.LocalPosition;
        Assert.True(f.TapButton("Next"));
        var oldTitle = f.Game.TxtLevel.GameObject.Parent!.Find("TxtLevelLeaving")!;
        Assert.Equal("LEVEL 5", oldTitle.GetComponent<Platform.Ui.Text>()!.Value);
        Assert.Equal("LEVEL 6", f.Game.TxtLevel.Value);
        var copies = StandIns(f);
        // The copies show the won board of level 5, even though the title already reads level 6.
        Assert.Equal([[1, 1, 1, 1], []], copies.Select(t => t.Waters.ToList()).ToList());
        // Being outside the pools, the copies are separate from the views that carry the new
        // level.
        Assert.All(copies, c => Assert.DoesNotContain(c, f.Game.Pools.SelectMany(p => p)));
        // A stand-in takes no tap: a tap on it reaches nothing.
        var centre = copies[0].SelectButton.GameObject.RectTransform;
        // The point is the middle of the copy's button, turned from local to world coordinates;
        // TapWorld gives false when nothing takes the tap.
        Assert.False(f.TapWorld(centre.TransformPoint(centre.LocalRect.Min + centre.LocalRect.Size / 2)));

        var lastX = float.PositiveInfinity;
        var tapped = false;
        var frames = 0;
        // Runs until the new board is exactly home and the old one a full canvas width to the left
        // of it.
        while (f.Game.TubeParent.LocalPosition != home || Holder(f).Transform.LocalPosition.X > home.X - Canvas.Width)
        {
            var old = Holder(f).Transform.LocalPosition.X;
            // The new board is one canvas width behind the old one, all the way.
            Assert.Equal(old + Canvas.Width, f.Game.TubeParent.LocalPosition.X, 0.01f);
            // Each title goes with its board.
            Assert.Equal(old - home.X, oldTitle.Transform.LocalPosition.X - titleHome.X, 0.01f);
            Assert.Equal(old - home.X + Canvas.Width, title.LocalPosition.X - titleHome.X, 0.01f);
            // The old board may pause but must not move back to the right.
            Assert.True(old <= lastX);
            lastX = old;
            if (!tapped && !f.Game.IsPlacing)
            {
                // Laid out at the usual time, while still coming in: a tap on a tube acts.
                tapped = true;
                Assert.True(f.TapTube(0));
                Assert.Same(f.Tube(0), f.Game.From);
            }
            else f.Host.RunFrame();
            // Stops a sweep that stalls from looping forever.
            Assert.True(++frames < 60, "the sweep never ended");
        }
        // Without this, a board that was placed only after the sweep would pass with the tap never
        // tried.
        Assert.True(tapped);
        Assert.All(copies, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.False(oldTitle.ActiveSelf);
        Assert.Equal(titleHome, title.LocalPosition);
        Assert.Equal(home, f.Game.TubeParent.LocalPosition);
        Assert.Equal(PlayScene.BoardCentre.X, f.Game.GridLayoutGroup.GameObject.Transform.LocalPosition.X);
        Assert.Equal([[2, 3, 2, 3], [3, 2, 3, 2], []], f.Board());
    }

    public static TheoryData<string> Starts => new() { "Retry", "skin" };

    /// <summary>
    /// Runs once with a retry and once with a skin change, each 0.2 seconds into the sweep.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void ALevelStartDuringTheSweepEndsItAtOnce(string start)
    {
        using var f = Won();
        var home = f.Game.TubeParent.LocalPosition;
        Assert.True(f.TapButton("Next"));
        f.Wait(0.2);
        if (start == "Retry") f.Game.Retry();
        else
        {
            f.Engine.ChosenTubeSkin = 3;
            f.Game.StartSavedOrNewLevel(true);
        }
        // No frame runs between the new start and these checks, so board, title and copies must be
        // reset within the call itself.
        Assert.Equal(home, f.Game.TubeParent.LocalPosition);
        Assert.Equal(540f, f.Game.TxtLevel.GameObject.Transform.LocalPosition.X);
        Assert.All(StandIns(f), c => Assert.False(c.GameObject.ActiveSelf));
        f.Wait(0.5);
        // Checked again after half a second, since a sweep still running would have carried the
        // board off its place.
        Assert.Equal(home, f.Game.TubeParent.LocalPosition);
        Assert.Equal([[2, 3, 2, 3], [3, 2, 3, 2], []], f.Board());
        Assert.All(f.Game.ActiveTubes, t => Assert.True(t.GameObject.ActiveInHierarchy));
        // The tap shows that the board is usable and not merely in the right position.
        Assert.True(f.TapTube(0));
        Assert.Same(f.Tube(0), f.Game.From);
    }
}
