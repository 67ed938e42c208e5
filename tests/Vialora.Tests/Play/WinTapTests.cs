using Vialora.Mastery;
using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>
/// Taps around the win: from the moment the winning layer lands the board is finished. Taps kept during the winning
/// pour are dropped and say so; a tap or tube key between the landing and the win panel does nothing; the stars and
/// the pours counted are those of the solving pours.
/// </summary>
public class WinTapTests
{
    // One pour of tube 1 into tube 0 wins it (par 1); tube 2 is finished already and tube 3 is free to be poured into.
    private static readonly int[][] Board = [[1, 1, 1], [1], [2, 2, 2, 2], []];
    private static readonly List<List<int>> Solved = [[1, 1, 1, 1], [], [2, 2, 2, 2], []];

    // The third level: no lesson lies over the tubes.
    private static PlayFixture Playing()
    {
        var f = new PlayFixture().Level(3, Board).Level(4, [1, 2], [2, 1]);
        f.Store.SetInt("CurrentLevel", 2);
        f.Start();
        f.RunUntil(() => !f.Game.IsPlacing && f.Game.ActiveTubes.Count == Board.Length, 10, "the board");
        return f;
    }

    private static bool Landed(PlayFixture f) => f.Tube(0).Waters.Count == 4;

    // The board stays as solved, scored as solved at par, and no tube is left lifted or marked.
    private static void AssertWonAtPar(PlayFixture f)
    {
        f.RunUntilServices(() => f.Engine.Parts.Get<StarKeeper>()!.LastStars != 0, "the win scored");
        f.Wait(2);
        Assert.True(f.Game.Win.ActiveSelf);
        Assert.Equal(Solved, f.Board());
        Assert.Empty(f.Game.Pours);
        Assert.Null(f.Game.From);
        Assert.All(f.Game.ActiveTubes, t => Assert.False(t.OnSelect));
        Assert.All(f.Game.ActiveTubes, t => Assert.False(t.KeptMark!.ActiveSelf));
        Assert.Equal(3, f.Engine.Parts.Get<StarKeeper>()!.LastStars);
        Assert.Equal((3, 1), LevelResults.Best(f.Store, 2));
        Assert.Empty(f.Messages(LogType.Exception));
    }

    public static TheoryData<string, int[], int> TapsDuringTheWinningPour => new()
    {
        // what, taps given one frame apart while the winning pour runs, kept taps dropped at its landing
        { "the tube being filled, then the free tube (a brisk player tapping ahead)", [0, 3], 2 },
        { "the source away on its pour, then the free tube", [1, 3], 2 },
        { "as many as are kept", [0, 3, 0, 3], GameController.MaxKeptTaps },
        { "a finished tube, lifted at once, then the free tube", [2], 0 },
    };

    [Theory]
    [MemberData(nameof(TapsDuringTheWinningPour))]
    public void TapsGivenDuringTheWinningPourDoNotActOnTheSolvedBoard(string what, int[] taps, int dropped)
    {
        using var f = Playing();
        f.TapTube(1);
        f.TapTube(0);
        Assert.True(f.Tube(1).Busy, what);
        foreach (var t in taps) f.TapTube(t);
        Assert.False(Landed(f), "the taps came before the winning layer landed");
        f.RunUntil(() => Landed(f), 5, "the winning layer");
        Assert.True(f.Game.IsSolved);
        Assert.Empty(f.Game.KeptTaps);
        Assert.Null(f.Game.From);
        Assert.Equal(dropped, f.Messages(LogType.Log).Count(m => m == "kept tap dropped: the level is won"));
        // The free tube after the landing: a lifted tube would pour into it.
        f.TapTube(3);
        AssertWonAtPar(f);
    }

    // Frames after the one the winning layer lands in; the win panel is up 33 frames (about 0.55 s) after it, so
    // a pair begun at 31 is the last wholly in between.
    public static TheoryData<int, bool> FramesBeforeThePanel()
    {
        var data = new TheoryData<int, bool>();
        foreach (var offset in new[] { 0, 1, 2, 4, 8, 12, 16, 20, 24, 28, 30, 31 })
        {
            data.Add(offset, false);
            data.Add(offset, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FramesBeforeThePanel))]
    public void ATapOrKeyBetweenTheWinningLandingAndTheWinPanelDoesNothing(int offset, bool key)
    {
        using var f = Playing();
        f.TapTube(1);
        f.TapTube(0);
        f.RunUntil(() => Landed(f), 5, "the winning layer");
        f.Host.RunFrames(offset);
        // The finished tube, then the free one, a frame apart: a pour that would pull the solved board apart.
        foreach (var tube in new[] { 0, 3 })
        {
            Assert.False(f.Game.Win.ActiveSelf, $"the panel is still to come {offset} frames after the landing");
            if (key) Press(f, tube == 0 ? "ONE" : "FOUR");
            else f.TapTube(tube);
            Assert.Null(f.Game.From);
        }
        Assert.Equal(2, f.Messages(LogType.Log).Count(m => m == "tap ignored: the level is won"));
        AssertWonAtPar(f);
    }

    [Fact]
    public void TheNextBoardTakesTapsAgain()
    {
        using var f = Playing();
        f.TapTube(1);
        f.TapTube(0);
        f.RunUntil(() => f.Game.Win.ActiveSelf, 5, "the win panel");
        Assert.True(f.Game.IsSolved);
        f.RunUntil(() => f.TapButton("Next"), 2, "the next button");
        f.RunUntil(() => !f.Game.IsPlacing && f.Game.ActiveTubes.Count == 2 && !f.Game.Win.ActiveSelf, 5, "the next board");
        f.Wait(1);
        Assert.False(f.Game.IsSolved);
        f.TapTube(0);
        Assert.Same(f.Tube(0), f.Game.From);
        Assert.DoesNotContain("tap ignored: the level is won", f.Messages(LogType.Log));
    }

    private static void Press(PlayFixture f, string key)
    {
        f.Engine.Input.PressKey(key);
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey(key);
    }
}
