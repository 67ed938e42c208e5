/*
 * Checks the two halves of an undo: the board, save and history change at once, while the picture
 * of the liquid catches up over the following frames. Poured gives most tests a board with one
 * settled pour; they then tap Undo and step frames while Flowing is true. PictureIsTheBoard
 * compares the drawn bands with the layers, and Partly detects a band that is still moving.
 * Further input during the flow must end the picture early without disturbing the board.
 */
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Tube;

namespace Vialora.Tests.Play;

/// <summary>An undo's liquid runs back over a short time; the board, its save and its history change at once.</summary>
public class UndoFlowTests
{
    private static readonly int[][] Start = [[1, 2, 2], [2], [], [3, 1]];

    /// <summary>
    /// Settings go into the store before Start, and the stored level 4 is level 5 counted from
    /// zero. The pour moves both 2s from tube 0 onto tube 1, leaving one step to undo. The undo
    /// button becoming usable is the sign that the pour has settled.
    /// </summary>
    private static PlayFixture Poured(bool symbols = false)
    {
        var f = new PlayFixture().Level(5, Start);
        if (symbols) f.Store.SetInt("symbols", 1);
        f.Store.SetInt("CurrentLevel", 4);
        f.Store.SetInt("UserClickMoreTubeLv10", 1);
        f.Store.SetInt("nUndo", 5);
        f.Start();
        f.TapTube(0);
        f.TapTube(1);
        f.RunUntil(() => f.Game.UndoButton.Interactable, 10, "the pour settled");
        Assert.Equal([[1], [2, 2, 2], [], [3, 1]], f.Board());
        return f;
    }

    /// <summary>
    /// Returned as a tuple so that one equality check covers level, history and supply together.
    /// </summary>
    private static (string? Level, string? History, int Undo) Saved(PlayFixture f) =>
        (f.Store.GetString("SavedLevel"), f.Store.GetString("SavedUndo"), f.Store.GetInt("nUndo"));

    // What the tube draws is exactly its layers: no band part-filled, none left over.
    private static bool PictureIsTheBoard(PlayFixture f, TubeView t)
    {
        var fills = t.PourController.Fills;
        for (var k = 0; k < fills.Length; k++)
        {
            // Bands map to layers by index from the bottom: with two layers, bands 0 and 1 must be
            // enabled, whole and in the right colour, and the rest disabled.
            var on = k < t.Waters.Count;
            if (fills[k].Enabled != on) return false;
            if (on && (fills[k].FillMethod != FillMethod.None || fills[k].Color != f.Game.ColorOf(t.Waters[k]))) return false;
        }
        return true;
    }

    /// <summary>
    /// A band filled to 0.999 or more counts as whole, so rounding near the end is not taken for
    /// movement.
    /// </summary>
    private static bool Partly(TubeView t) =>
        t.PourController.Fills.Any(b => b.Enabled && b.FillMethod == FillMethod.Vertical && b.FillAmount < 0.999f);

    [Fact]
    public void TheBoardItsSaveAndItsHistoryChangeAtOnceWhileTheLiquidRunsBack()
    {
        using var f = Poured();
        Assert.True(f.TapButton("Undo"));
        // Read straight after the tap, before waiting for the liquid, since the new state must
        // already be in place and stored.
        var board = f.Board();
        var saved = Saved(f);
        Assert.Equal(Start.Select(t => t.ToList()).ToList(), board);
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Equal(4, saved.Undo);
        Assert.Contains("[1,2,2]", saved.Level);
        // The stored history is empty: no snapshot in the newest part, no full block under it.
        var history = LevelJson.ReadBlock(saved.History!, out var problem);
        Assert.Null(problem);
        Assert.Equal((0, 0), (history!.Levels.Count, history.Blocks ?? 0));

        // The target drains and the source fills, part of a band at a time; nothing else is stored meanwhile.
        var frames = 0;
        var seenPartly = false;
        while (f.Tube(0).Flowing || f.Tube(1).Flowing)
        {
            // Both tubes have to be part-filled in the same frame at least once, which rules out a
            // picture that jumps or that drains first and fills afterwards.
            seenPartly |= Partly(f.Tube(0)) && Partly(f.Tube(1));
            Assert.Equal(board, f.Board());
            Assert.Equal(saved, Saved(f));
            Assert.Empty(f.Game.PreviousState.Levels);
            f.Host.RunFrame();
            frames++;
        }
        Assert.True(seenPartly, "the liquid never showed running back");
        // At least two frames proves it is animated; the upper limit is 0.4 s at 60 frames a
        // second, or 24 frames.
        Assert.InRange(frames, 2, (int)(0.4 * 60));
        Assert.All(f.Game.ActiveTubes, t => Assert.True(PictureIsTheBoard(f, t)));
        Assert.False(f.Tube(2).Flowing);
        Assert.False(f.Tube(3).Flowing);
    }

    public static TheoryData<string> Interruptions => new() { "tap", "key", "undo", "pour" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void WhatThePlayerDoesDuringItFinishesItAtOnce(string act)
    {
        using var f = Poured();
        // A second pour moves the last 1 from tube 0 to tube 2, so there are two steps in the
        // history and the "undo" case has another one to take back.
        f.TapTube(0);
        f.TapTube(2);
        f.RunUntil(() => f.Game.UndoButton.Interactable, 10, "the second pour settled");
        Assert.Equal([[], [2, 2, 2], [1], [3, 1]], f.Board());
        Assert.True(f.TapButton("Undo"));
        f.Host.RunFrames(5);
        // The interruption only means something while liquid is still running, so this is checked
        // before acting.
        Assert.True(f.Tube(2).Flowing);
        switch (act)
        {
            case "tap": f.TapTube(1); break;
            // Key "two" stands for tube index 1, so this case must end just like "tap", with that
            // tube selected.
            case "key":
                f.Engine.Input.PressKey("two");
                f.Host.RunFrame();
                f.Engine.Input.ReleaseKey("two");
                break;
            case "undo": Assert.True(f.TapButton("Undo")); break;
            case "pour":
                f.TapTube(0);
                f.TapTube(2);
                break;
        }
        switch (act)
        {
            case "undo":
                // The first undo's picture ended where the second one's began; the board is the level's start.
                Assert.Equal(Start.Select(t => t.ToList()).ToList(), f.Board());
                Assert.Empty(f.Game.PreviousState.Levels);
                // The second undo starts a flow of its own, the two 2s leaving tube 1, so this
                // case does not expect the tubes to be still.
                Assert.True(f.Tube(1).Flowing);
                break;
            case "pour":
                // The first undo gave the 1 back to tube 0, so the same pour can be made again and
                // its source is already away.
                Assert.True(f.Tube(0).Busy);
                Assert.All(f.Game.ActiveTubes, t => Assert.False(t.Flowing));
                break;
            default:
                Assert.Same(f.Tube(1), f.Game.From);
                Assert.All(f.Game.ActiveTubes, t => Assert.False(t.Flowing));
                Assert.All(f.Game.ActiveTubes, t => Assert.True(PictureIsTheBoard(f, t)));
                break;
        }
        f.Wait(4);
        Assert.All(f.Game.ActiveTubes, t => Assert.True(PictureIsTheBoard(f, t)));
    }

    [Fact]
    public void AColourSymbolWaitsForItsBandToBeWhole()
    {
        using var f = Poured(symbols: true);
        Assert.True(f.TapButton("Undo"));
        f.Host.RunFrames(5);
        // The source is filling its second band back.
        var band = f.Tube(0).PourController.Fills[1];
        var mark = band.GameObject.Find("Symbol")!.GetComponent<Image>()!;
        Assert.True(band.Enabled && band.FillAmount < 1f);
        Assert.False(mark.Enabled);
        f.RunUntil(() => !f.Tube(0).Flowing, 1, "the end of the undo's picture");
        // One more frame after the flow ends, so the symbol can follow the band that has just
        // become whole.
        f.Host.RunFrame();
        Assert.True(mark.Enabled);
    }
}
