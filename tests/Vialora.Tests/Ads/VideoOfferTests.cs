using Vialora.Ads;
using Vialora.Ads.Network;
using Vialora.Play;

namespace Vialora.Tests.Ads;

/// <summary>The card that asks before a rewarded video, and what undo does around the video.</summary>
public class VideoOfferTests
{
    public enum Answer { TapYes, TapNo, Enter, Escape }

    private static void Key(AdsRun run, string name)
    {
        run.Fixture.Engine.Input.PressKey(name);
        run.Fixture.Host.RunFrame();
        run.Fixture.Engine.Input.ReleaseKey(name);
    }

    private static void Give(AdsRun run, Answer answer)
    {
        switch (answer)
        {
            case Answer.TapYes: Assert.True(run.Fixture.TapButton("OfferYes")); break;
            case Answer.TapNo: Assert.True(run.Fixture.TapButton("OfferNo")); break;
            case Answer.Enter: Key(run, "ENTER"); break;
            case Answer.Escape: Key(run, "ESCAPE"); break;
        }
    }

    /// <summary>A run at 0 undos with one pour made (so undo has a move to take back) and a video loaded.</summary>
    private static AdsRun AfterOnePour(TestAdsConfig? config = null)
    {
        var run = new AdsRun(config).Start();
        var f = run.Fixture;
        f.Wait(0.3);
        Assert.True(f.TapTube(0));
        Assert.True(f.TapTube(2));
        f.RunUntil(() => f.Board()[2].Count == 1 && !f.Game.ActiveTubes.Any(t => t.Busy), 5, "the pour");
        f.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine) && f.Game.UndoAvailable, 8, "a loaded video and undo ready");
        return run;
    }

    public static TheoryData<string, Answer, bool> Answers => new()
    {
        // how the player answers, whether the video comes
        { "OfferYes", Answer.TapYes, true },
        { "Enter", Answer.Enter, true },
        { "OfferNo", Answer.TapNo, false },
        { "Escape", Answer.Escape, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Undo_at_zero_asks_first_and_only_a_yes_starts_the_video(string what, Answer answer, bool video)
    {
        foreach (var viaKey in (bool[])[false, true])
        {
            using var run = AfterOnePour();
            var board = run.Fixture.Board();
            if (viaKey) Key(run, "BACKSPACE");
            else Assert.True(run.Fixture.TapButton("Undo"));
            // The card is up, nothing else happened yet, and the board behind it takes no tap.
            var offer = run.Fixture.Game.VideoOffer!;
            Assert.True(offer.Shown, what);
            Assert.Equal(GameController.UndoOffer, offer.QuestionText);
            Assert.Equal("none", run.Network.Showing);
            Assert.Equal(0, run.Count("rewarded", "show"));
            Assert.False(run.Fixture.TapTube(1));
            Key(run, "BACKSPACE");
            Assert.True(offer.Shown, what);

            Give(run, answer);
            run.Wait(0.2);
            Assert.False(offer.Shown, what);
            Assert.Equal(video ? "rewarded" : "none", run.Network.Showing);
            Assert.Equal(video, run.Events.Any(e => e.Name == "ShowRewardedVideo"));
            if (video) continue;
            // Declined: nothing changed, and undo asks again.
            Assert.Equal(board, run.Fixture.Board());
            Assert.Equal(0, run.Undos);
            Assert.True(run.Fixture.Game.UndoAvailable, what);
            Assert.True(run.Fixture.TapButton("Undo"));
            Assert.True(offer.Shown, what);
        }
    }

    [Fact]
    public void A_watched_refill_takes_back_the_move_that_was_asked_for()
    {
        using var run = AfterOnePour();
        var f = run.Fixture;
        var before = f.Game.PreviousState.Levels[0].Tubes.Select(t => t.Layers.ToList()).ToList();
        Assert.True(run.TapAndAccept("Undo"));
        run.Wait(5.5);
        Assert.True(f.TapButton("AdClose"));
        run.Wait(3);
        Assert.Equal(before, f.Board());
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Equal(4, run.Undos);
        Assert.Equal("4", f.Game.TxtUndo.Value);
    }

    [Fact]
    public void A_video_closed_early_gives_undo_back_at_once()
    {
        using var run = AfterOnePour();
        var f = run.Fixture;
        var board = f.Board();
        Assert.True(run.TapAndAccept("Undo"));
        run.Wait(1);
        Assert.True(f.TapButton("AdClose"));
        // The close reaches the game the frame after the tap; the end-of-frame delivery follows in it.
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.True(f.Game.UndoAvailable);
        Assert.Equal(board, f.Board());
        Assert.Equal(0, run.Undos);
        // Another try needs no pour in between: the card comes again, and a new video once one has loaded.
        f.Host.RunFrame();
        Assert.True(f.Game.UndoButton.Interactable);
        f.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 5, "the next video");
        Assert.True(f.TapButton("Undo"));
        Assert.True(f.Game.VideoOffer!.Shown);
    }

    [Fact]
    public void The_extra_tube_asks_first_with_its_own_question()
    {
        using var run = new AdsRun(level: 10).Start();
        run.Fixture.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        var tubes = run.Fixture.Game.ActiveTubes.Count;
        Assert.True(run.Fixture.TapButton("MoreTube"));
        var offer = run.Fixture.Game.VideoOffer!;
        Assert.Equal(GameController.TubeOffer, offer.QuestionText);
        Assert.True(run.Fixture.TapButton("OfferNo"));
        run.Wait(1);
        Assert.Equal(0, run.Count("rewarded", "show"));
        Assert.Equal(tubes, run.Fixture.Game.ActiveTubes.Count);
        Assert.True(run.TapAndAccept("MoreTube"));
        run.Wait(5.5);
        Assert.True(run.Fixture.TapButton("AdClose"));
        run.Wait(1);
        Assert.Equal(tubes + 1, run.Fixture.Game.ActiveTubes.Count);
    }
}
