/*
 * Follows tube positions frame by frame through an extra-tube relayout, a retry, a next level and
 * a skin change. Tests that care about the path take the views before or just as the move begins
 * and hand them to AssertMoves, which runs the frames itself. The others run a few frames, check
 * that leaving tubes are still in view, then wait and check that they are gone. View lists are
 * copied with ToList because the game's own list of active tubes changes during a level start.
 */
using System.Numerics;
using Vialora.Platform.Logging;
using Vialora.Play;
using Vialora.Tube;

namespace Vialora.Tests.Play;

/// <summary>Nothing teleports: a relayout and a level start move the tubes to their places, within the time the rules already give them.</summary>
public class MotionTests
{
    /// <summary>Runs until the placement and a little after, and gives each tube's longest single-frame step against its whole way.</summary>
    private static void AssertMoves(PlayFixture f, IReadOnlyList<TubeView> views, int frames)
    {
        // Start positions are read before any frame runs, so the caller must not let the move
        // finish first.
        var start = views.Select(v => v.Transform.Position).ToArray();
        var last = start.ToArray();
        var most = new float[views.Count];
        for (var i = 0; i < frames; i++)
        {
            f.Host.RunFrame();
            for (var k = 0; k < views.Count; k++)
            {
                Assert.True(views[k].GameObject.ActiveSelf, $"tube {k} vanished in frame {i}");
                var now = views[k].Transform.Position;
                // Keeps the longest step seen so far; the whole way is known only after the last
                // frame, so the two are compared below.
                most[k] = MathF.Max(most[k], Vector3.Distance(now, last[k]));
                last[k] = now;
            }
        }
        for (var k = 0; k < views.Count; k++)
        {
            var way = Vector3.Distance(start[k], last[k]);
            // No frame may cover more than half the way: a tube that travels 200 units may move at
            // most 100 in one. Ways of 5 units or less are skipped, as a tiny shift may well take
            // a single step.
            if (way > 5) Assert.True(most[k] <= 0.5f * way, $"tube {k} covered {most[k]:F0} of its {way:F0} units in one frame");
            // A lifted tube stands off its place, so it is excused. For the others this also means
            // that the frame count must be long enough for the move to end.
            Assert.True(Vector3.Distance(views[k].PositionSync!.Position, last[k]) < 0.01f || views[k].OnSelect, $"tube {k} is not at its place");
        }
    }

    [Fact]
    public void TheExtraTubesRelayoutMovesTheTubesAndTheNewOneGrowsIn()
    {
        using var f = new PlayFixture().Level(10, [1, 2], [2, 1], [1, 2], [2, 1], []);
        f.Store.SetInt("CurrentLevel", 9);
        f.Start();
        // Taken before the new tube exists, so only the five old ones are held to the step limit;
        // the new one is checked by its scale.
        var views = f.Game.ActiveTubes.ToList();
        Assert.Equal(1f, f.Game.TubeParent.LocalScale.X); // five tubes stand in one row at full size...
        f.TapButton("MoreTube");
        f.RunUntil(() => f.Game.IsPlacing, 1, "the relayout");
        AssertMoves(f, views, 8);
        Assert.True(f.Game.TubeParent.LocalScale.X < 1f); // ...six in two smaller rows
        var added = f.Game.ActiveTubes[^1];
        // Only the eight frames of AssertMoves have run since placing began, so the growth must
        // still be under way here.
        Assert.True(added.Transform.LocalScale.X < 1f, "the new tube did not grow in");
        f.Wait(0.3);
        Assert.Equal(Vector3.One, added.Transform.LocalScale);
        Assert.Equal(6, f.Game.ActiveTubes.Count);
    }

    [Fact]
    public void ARetryBringsALiftedTubeAndAPouringTubeHomeWithoutAJump()
    {
        using var f = new PlayFixture().Level(1, [1, 2, 2], [], [1, 2], []).Start();
        var views = f.Game.ActiveTubes.ToList();
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(0.6);
        f.TapTube(2);
        f.Wait(0.3);
        // The retry must meet one tube in mid-pour and one lifted; otherwise the checks that both
        // come home would prove nothing.
        Assert.True(views[0].Busy && views[0].PourController.LastZ > 30);
        Assert.True(views[2].OnSelect);
        f.TapButton("Retry");
        // The board has no active tubes until it is placed, which is why the test keeps its own
        // list of views.
        Assert.Empty(f.Game.ActiveTubes);
        AssertMoves(f, views, 10);
        // The same views must return in the same order, reused rather than swapped for others.
        Assert.Equal(views, f.Game.ActiveTubes);
        Assert.All(views, v => Assert.Equal(0f, v.PourController.LastZ, 0.01f));
        Assert.All(views, v => Assert.False(v.Busy));
        Assert.Equal([[1, 2, 2], [], [1, 2], []], f.Board());
        // The board takes taps again and pours as before.
        f.TapTube(0);
        f.TapTube(3);
        f.Wait(4);
        Assert.Equal([[1], [], [1, 2], [2, 2]], f.Board());
        Assert.Empty(f.Messages(LogType.Exception));
    }

    [Fact]
    public void TheNextLevelMovesTheTubesItKeepsAndPutsTheOthersAway()
    {
        // Level 1 has five tubes and level 2 two, so two views stay and three must leave. Pouring
        // tube 0 into tube 1 makes four of one colour and wins.
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1], [], [], []).Level(2, [3, 3, 3], [3]).Start();
        var views = f.Game.ActiveTubes.ToList();
        f.TapTube(0);
        f.TapTube(1);
        f.RunUntil(() => f.Game.Win.ActiveSelf, 6, "the win");
        // The praise plays first; its next button slides in after it.
        f.RunUntil(() => f.Engine.ActiveButtons().Any(b => b.GameObject.Name == "Next"), 2, "the next button");
        Assert.True(f.TapButton("Next"));
        f.Host.RunFrames(3);
        // Three frames in, the leaving tubes must be both still active and already shrinking.
        Assert.All(views.Skip(2), v => Assert.True(v.GameObject.ActiveSelf && v.Transform.LocalScale.X < 1f, "a tube left the board at once"));
        f.Wait(0.2);
        Assert.Equal(views.Take(2), f.Game.ActiveTubes);
        Assert.All(views.Skip(2), v => Assert.False(v.GameObject.ActiveSelf));
        Assert.Equal([[3, 3, 3], [3]], f.Board());
        // A tube put away comes back whole on a later board.
        f.Game.ChangeLevel(0);
        f.Wait(0.5);
        Assert.Equal(5, f.Game.ActiveTubes.Count);
        Assert.All(f.Game.ActiveTubes, v => Assert.Equal(Vector3.One, v.Transform.LocalScale));
    }

    [Fact]
    public void ASkinChangeDuringAPourPutsTheOldTubesAwayAndShowsTheSavedBoard()
    {
        using var f = new PlayFixture().Level(1, [1, 2, 2], [], [1, 2], []).Start();
        f.TapTube(2);
        f.TapTube(3);
        f.RunUntil(() => f.Game.ActiveTubes.All(t => t.OwnPours.Count == 0), 6, "the first pour settles");
        // The first pour leaves [[1, 2, 2], [], [1], [2]]. The second pour is still running at the
        // skin change, so the reloaded board must equal this one and not [[1], [2, 2], [1], [2]].
        var saved = f.Board();
        var old = f.Game.ActiveTubes.ToList();
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(0.3);
        Assert.True(f.Tube(0).Busy);
        f.Engine.ChosenTubeSkin = 1;
        f.Game.StartSavedOrNewLevel(true);
        f.Host.RunFrames(2);
        // The old views must drop their pour at once, yet stay in view while they leave.
        Assert.All(old, v => Assert.True(v.GameObject.ActiveSelf && !v.Busy));
        f.Wait(0.4);
        Assert.All(old, v => Assert.False(v.GameObject.ActiveSelf));
        // Pool 1 belongs to the newly chosen skin, so none of the old skin's views may be on the
        // board.
        Assert.All(f.Game.ActiveTubes, v => Assert.Contains(v, f.Game.Pools[1]));
        Assert.Equal(saved, f.Board());
        Assert.Empty(f.Messages(LogType.Exception));
    }
}
