using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

public sealed partial class UiScene
{
    private static readonly Vector2 RateSize = new(880, 900);
    private static readonly Vector2 PolicySize = new(920, 1400);

    public const string PolicyText =
        "Vialora keeps on this computer: your settings (sound, vibration, analytics, theme and tube), " +
        "the level you reached, your unfinished board with its undo history, and your undo supply.\n\n" +
        "While analytics is on, the game sends short event records to its analytics service: the buttons you " +
        "press, the levels you start and finish, the ads shown. They carry no name, address or contacts.\n\n" +
        "Switch analytics off in Settings and no further event is sent.\n\n" +
        "Nothing is sold in the game: every theme and every tube is free.";

    private SceneObject BuildRate()
    {
        var popup = Popup("PopupRate", RateSize, "RATE US", out _);
        CloseButton(popup, "CloseRate", RateSize);
        Label(Node("Question", popup, new Vector2(0, 250), new Vector2(760, 90)), "Enjoying Vialora?", 60, Ink);
        var stars = Node("Stars", popup, new Vector2(0, 100), new Vector2(760, 150));
        var gold = Color.FromHex(0xFFC107);
        for (var i = 0; i < 5; i++)
        {
            var star = Node("Star" + i, stars, new Vector2((i - 2) * 140, i % 2 == 0 ? 0 : 14), new Vector2(130, 130));
            Picture(star, _res.LoadPicture("UI/icon_star"), gold);
        }
        var ask = Node("Ask", popup, new Vector2(0, -60), new Vector2(740, 140));
        Label(ask, "Five stars in the store help other players find a calm puzzle.", 40, Soft);
        AddLinkNote(popup, new Vector2(0, -60), new Vector2(780, 170), ask);
        var now = PillButton(popup, "RateNow", new Vector2(0, -260), new Vector2(560, 150), "RATE NOW", Color.FromHex(0x4CAF50));
        now.GameObject.AddComponent(new ActionButton { Action = ButtonAction.RateNow });
        return popup;
    }

    private SceneObject BuildPolicy()
    {
        var popup = Popup("PopupPolicy", PolicySize, "PRIVACY", out _);
        CloseButton(popup, "ClosePolicy", PolicySize);
        Label(Node("Body", popup, new Vector2(0, -40), new Vector2(780, 1120)), PolicyText, 38, Ink, alignment: TextAnchor.UpperLeft);
        var online = PillButton(popup, "PolicyLink", new Vector2(0, -580), new Vector2(560, 120), "READ IT ONLINE", Color.FromHex(0x26A69A), 40);
        online.OnClick.AddListener(() => _engine.Parts.Get<Play.GameController>()?.OpenPrivacyPage());
        AddLinkNote(popup, new Vector2(0, -430), new Vector2(780, 170), null);
        return popup;
    }

    /// <summary>The text that stands in for a link no browser opened; hidden until then.</summary>
    private void AddLinkNote(SceneObject popup, Vector2 at, Vector2 size, SceneObject? replaced)
    {
        var note = Node("LinkNote", popup, at, size);
        var text = Label(note, "", 34, Ink);
        note.SetActive(false);
        popup.AddComponent(new LinkNote { Note = note, NoteText = text, Replaced = replaced });
    }
}
