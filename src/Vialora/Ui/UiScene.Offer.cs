using System.Numerics;
using Vialora.Platform.Scene;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

public sealed partial class UiScene
{
    private static readonly Color Watch = Color.FromHex(0x4CAF50), Decline = Color.FromHex(0x8E8AA8);

    /// <summary>The card offered before a rewarded video, over a dimmed screen that takes every tap; hidden.</summary>
    private VideoOffer BuildOffer()
    {
        var offer = FullScreen("Offer", _canvas);
        Picture(offer, null, Dim, raycast: true);
        var card = Node("Card", offer, new Vector2(540, 1000), new Vector2(860, 640));
        Picture(card, _res.LoadPicture("UI/card"), raycast: true);

        // A round badge at the top of the card with what the video earns.
        var badge = Node("Badge", card, new Vector2(0, 200), new Vector2(170, 170));
        Picture(badge, _res.LoadPicture("UI/circle"), Accent);
        var undo = Node("UndoIcon", badge, new Vector2(0, 4), new Vector2(104, 104));
        Picture(undo, _res.LoadPicture("UI/icon_undo"));
        var tube = Node("TubeIcon", badge, new Vector2(0, 4), new Vector2(104, 104));
        Picture(tube, _res.LoadPicture("UI/icon_more_tube"));
        tube.SetActive(false);

        var question = Label(Node("Question", card, new Vector2(0, 20), new Vector2(780, 150)), "", 54, Ink);
        var yes = PillButton(card, "OfferYes", new Vector2(-190, -200), new Vector2(340, 124), "WATCH", Watch, 46);
        var no = PillButton(card, "OfferNo", new Vector2(190, -200), new Vector2(340, 124), "NO THANKS", Decline, 40);
        offer.SetActive(false);
        return offer.AddComponent(new VideoOffer
        {
            Question = question,
            Card = card.Transform,
            Yes = yes,
            No = no,
            UndoIcon = undo,
            TubeIcon = tube,
        });
    }
}
