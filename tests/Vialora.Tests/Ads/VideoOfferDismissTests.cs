using System.Numerics;
using Vialora.Ads;
using Vialora.Platform.Scene;
using Vialora.Ui;

namespace Vialora.Tests.Ads;

/// <summary>The card before a video, clicked around with the real pointer (a press and a release).</summary>
public class VideoOfferDismissTests
{
    // Above the card: only the dimmed background is there.
    private static readonly Vector2 Dim = new(540, 150);

    private static Vector2 OnCard(VideoOffer offer)
    {
        var rt = offer.Card.GameObject.RectTransform;
        var (min, _) = rt.LocalRect;
        return Canvas.ToTopLeft(rt.TransformPoint(min + new Vector2(30, 30)));
    }

    public static TheoryData<string, string, bool> Clicks => new()
    {
        { "dim", "dim", true },
        { "card", "dim", false }, // pressed inside, released outside
        { "dim", "card", false }, // pressed outside, released inside
        { "card", "card", false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void AClickOnTheDimmedBackgroundDeclinesTheOffer(string down, string up, bool declines)
    {
        using var run = new AdsRun().Start();
        var f = run.Fixture;
        f.RunUntil(() => AdPlacementPolicy.IsRewardedVideoLoaded(run.Fixture.Engine), 8, "a loaded video");
        Assert.True(f.TapButton("Undo"));
        var offer = f.Game.VideoOffer!;
        f.Wait(1);
        Assert.True(offer.Shown);
        Vector2 At(string where) => where == "dim" ? Dim : OnCard(offer);
        f.Engine.Input.PointerDown(At(down).X, At(down).Y);
        f.Host.RunFrame();
        f.Engine.Input.PointerUp(At(up).X, At(up).Y);
        f.Host.RunFrame();
        f.Wait(1);
        Assert.Equal(!declines, offer.Shown);
        // Declined, it shows no video and undo offers one again.
        Assert.Equal("none", run.Network.Showing);
        Assert.Equal(0, run.Count("rewarded", "show"));
        if (declines)
        {
            Assert.False(offer.GameObject.ActiveSelf);
            Assert.True(f.Game.UndoAvailable);
        }
    }
}
