using Vialora.Desktop;
using Vialora.Tests.Play;
using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

/// <summary>What pulses on its own holds still once the player has left the game alone a while, and moves again at the next input.</summary>
public class SettleTests
{
    public static TheoryData<string> States => new() { "zero-undo badge", "tutorial hand", "stuck rings" };

    private static (PlayFixture Fixture, Func<float> Sample) Open(string state)
    {
        switch (state)
        {
            case "zero-undo badge":
            {
                var f = Board([1, 2], [2, 1], []).Start();
                var badge = f.Game.OnZeroUndo;
                badge.SetActive(true);
                return (f, () => badge.Transform.Position.Y);
            }
            case "tutorial hand":
            {
                var f = new PlayFixture().Level(1, [1, 1], [1, 1], []);
                f.Store.SetInt("CurrentLevel", 0);
                f.Start();
                f.Wait(1.5);
                var hand = f.Engine.Parts.Get<PopupTutorial>()!.Hand!;
                Assert.True(hand.ActiveSelf);
                return (f, () => hand.Transform.Position.Y);
            }
            default:
            {
                var f = new PlayFixture().Level(1, [1, 2, 1, 2], [2, 1, 2, 1]);
                f.Store.SetInt("nUndo", 5);
                f.Start();
                f.Wait(0.5);
                var hints = DesktopPlay.Of(f.Engine)!.Hints;
                Assert.True(hints.StuckShown);
                return (f, () => hints.StuckRings[0].Color.A);
            }
        }
    }

    private static List<float> Samples(PlayFixture f, Func<float> sample)
    {
        var seen = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            f.Wait(0.1);
            seen.Add(sample());
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void HoldsStillWhenLeftAloneAndMovesAgainAtTheNextPress(string state)
    {
        var (f, sample) = Open(state);
        using var _ = f;
        Assert.True(Samples(f, sample).Distinct().Count() > 1, "it should move at first");
        f.Wait(10);
        Assert.Single(Samples(f, sample).Distinct());
        // The badge's and the hand's bobs are over: the engine has nothing due every frame.
        if (state != "stuck rings") Assert.True(f.Engine.SecondsUntilDue() > 0);
        // A press on nothing, off the board.
        f.Engine.Input.PointerDown(2, 2);
        f.Engine.Input.PointerUp(2, 2);
        Assert.True(Samples(f, sample).Distinct().Count() > 1, "it should move again after a press");
        f.Wait(10);
        Assert.Single(Samples(f, sample).Distinct());
    }
}
