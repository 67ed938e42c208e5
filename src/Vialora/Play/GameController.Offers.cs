using Vialora.Ads;
using Vialora.Ui;

namespace Vialora.Play;

public sealed partial class GameController
{
    public const string UndoOffer = "Watch a video\nfor 5 undos?";
    public const string TubeOffer = "Watch a video\nfor an extra tube?";

    /// <summary>The card that asks before a rewarded video; without one the video starts at once.</summary>
    public VideoOffer? VideoOffer;

    /// <summary>Asks first, then plays the rewarded video that <paramref name="watch"/> starts; nothing when no video is loaded.</summary>
    private void OfferVideo(string question, bool forTube, Action watch)
    {
        if (!AdPlacementPolicy.IsRewardedVideoLoaded(Engine))
        {
            Engine.Logger.Log("no rewarded video to offer");
            return;
        }
        if (VideoOffer == null) watch();
        else VideoOffer.Show(question, forTube, watch);
    }

    private void OfferUndoVideo() => OfferVideo(UndoOffer, false, WatchUndoVideo);

    private void WatchUndoVideo()
    {
        if (Engine.Parts.Get<AdPlacementPolicy>() is not { } ads || !AdPlacementPolicy.IsRewardedVideoLoaded(Engine)) return;
        IsPourComplete = false;
        Engine.Logger.Error("Start video here");
        // A video closed before its end gives nothing, and undo is there again at once.
        ads.ShowVideo("Undo", UndoVideoWatched, () => IsPourComplete = true, CreditUndoReward);
    }

    private void UndoVideoWatched()
    {
        UndoReward();
        // The undo the player asked for, now that there are undos to spend; the next one is there at once.
        IsPourComplete = true;
        Undo();
    }
}
