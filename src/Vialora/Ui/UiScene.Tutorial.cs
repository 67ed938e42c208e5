using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

public sealed partial class UiScene
{
    /// <summary>Spotlight picture size at scale 1; its hole is 100/128 of half of it, so scale 2 rings a 168 button.</summary>
    public const float SpotlightSize = 160f, SpotlightStartScale = 12f;
    private static readonly Color Shade = new(0.02f, 0.02f, 0.06f, 0.72f);

    private PopupTutorial BuildTutorial(SceneObject? moreTube)
    {
        var overlay = FullScreen("Tutorial", _canvas);

        // Level 1: a hand over the first tube of the two-tube board, tap targets over the first two tubes.
        var lv1 = FullScreen("PanelLv1", overlay);
        var first = FirstTubeX();
        // What the player sees of a lesson, apart from its tap targets: hidden as one while the board has no way out.
        var lesson1 = FullScreen(LessonName, lv1);
        var intro = HintCard(lesson1, "Intro", "Tap a tube to pick it up", CardY);
        // The second step's card takes the first one's place.
        var text1 = HintCard(lesson1, "Text_lv1", "Now tap this tube to pour into it", CardY);
        text1.AddComponent(new Replaces { Other = intro });
        var tubeA = TapTarget(lv1, "Tube_A", first.A);
        var tubeB = TapTarget(lv1, "Tube_B", first.B);
        tubeB.SetActive(false);
        var hand = Node("Hand", lesson1, new Vector2(first.A, BoardLayout.CentreY - 330), new Vector2(150, 180));
        Picture(hand, _res.LoadPicture("UI/hand"));
        hand.SetActive(false);

        // Level 2: a hint that stays until the level is won.
        var lv2 = FullScreen("PanelLv2", overlay);
        HintCard(FullScreen(LessonName, lv2), "Hint", "Pour only onto the same colour, or into an empty tube", CardY);

        // Level 10: the screen darkens but for a spotlight that closes onto the extra-tube button.
        var lv10 = FullScreen("PanelLv10", overlay);
        var buttonAt = moreTube?.Transform.Position ?? new Vector3(540, 300, 0);
        var mask = Node("Spotlight", lv10, new Vector2(buttonAt.X, buttonAt.Y), new Vector2(SpotlightSize, SpotlightSize));
        Picture(mask, _res.LoadPicture("UI/spotlight"), Shade);
        // Dark strips round the picture reach the screen's edges at any scale.
        const float far = 3000, half = SpotlightSize / 2;
        var shade = _res.LoadPicture("UI/shade");
        Picture(Node("Left", mask, new Vector2(-half - far / 2, 0), new Vector2(far, 2 * far + SpotlightSize)), shade, Shade);
        Picture(Node("Right", mask, new Vector2(half + far / 2, 0), new Vector2(far, 2 * far + SpotlightSize)), shade, Shade);
        Picture(Node("Top", mask, new Vector2(0, half + far / 2), new Vector2(SpotlightSize, far)), shade, Shade);
        Picture(Node("Bottom", mask, new Vector2(0, -half - far / 2), new Vector2(SpotlightSize, far)), shade, Shade);
        mask.Transform.LocalScale = new Vector3(SpotlightStartScale, SpotlightStartScale, 1);
        var panel = FullScreen("Panel", lv10);
        // Placed each frame clear of the tubes (PopupTutorial.PlaceCaption).
        var caption = Label(Node("Caption", panel, new Vector2(540, 1680), new Vector2(1040, 90)), "Stuck? Take a free extra tube!",
            PopupTutorial.CaptionSize, shadow: true);
        var skip = PillButton(panel, "DestroyTut", new Vector2(900, 1800), new Vector2(290, 104), "NO THANKS", Color.FromHex(0x8E8AA8), 34);
        skip.GameObject.AddComponent(new ActionButton { Action = ButtonAction.DestroyTut });
        // Its small words read in landscape too; it keeps to the top right corner.
        skip.GameObject.AddComponent(new LandscapeScale { Height = 104 });
        skip.GameObject.AddComponent(new Platform.Ui.KeepToEdge { Side = 1 });
        // The hand points down at the button from above it: below, the window's edge or the banner would cut it off.
        var anchor = Node("Hand10Anchor", lv10, new Vector2(buttonAt.X, buttonAt.Y), Vector2.Zero);
        var buttonHalf = (moreTube?.RectTransform.SizeDelta.Y ?? 134f) / 2;
        var hand10 = Node("Hand_lv10", anchor, new Vector2(0, buttonHalf + 6 + 90), new Vector2(150, 180));
        hand10.Transform.LocalRotationZ = 180;
        Picture(hand10, _res.LoadPicture("UI/hand"));
        hand10.SetActive(false);

        lv1.SetActive(false);
        lv2.SetActive(false);
        lv10.SetActive(false);
        return overlay.AddComponent(new PopupTutorial
        {
            PanelLv1 = lv1,
            PanelLv2 = lv2,
            PanelLv10 = lv10,
            Hand = hand,
            HandLv10 = hand10,
            TextLv1 = text1,
            TubeA = tubeA,
            TubeB = tubeB,
            Mask = mask,
            Panel = panel,
            BtnAddMoreTube = moreTube,
            Hand10Anchor = anchor.Transform,
            Caption = caption,
        });
    }

    /// <summary>Where the board puts the two tubes of level 1.</summary>
    private static (float A, float B) FirstTubeX()
    {
        var row = BoardLayout.Compute(2);
        return (540 - row.Spacing.X / 2, 540 + row.Spacing.X / 2);
    }

    private static SceneObject TapTarget(SceneObject parent, string name, float x)
    {
        var o = Node(name, parent, new Vector2(x, BoardLayout.CentreY), new Vector2(160, 600));
        var hit = Picture(o, null, Color.Clear, raycast: true);
        // It stands for a tube, and tubes answer the press itself.
        o.AddComponent(new Button { TargetGraphic = hit, ActOnPress = true });
        return o;
    }

    /// <summary>The part of the level 1 and 2 panels that shows the lesson (cards and hand), by this name.</summary>
    public const string LessonName = "Lesson";

    // Between a tube lifted at the landscape scale (its lip at 1555) and the daily button's caption (from 1686 down).
    private const float CardY = 1620, CardHeight = 124;

    private SceneObject HintCard(SceneObject parent, string name, string text, float y)
    {
        var o = Node(name, parent, new Vector2(540, y), new Vector2(900, CardHeight));
        var card = Picture(o, null, new Color(0.1f, 0.08f, 0.22f, 0.55f));
        card.CornerRadius = 60;
        Label(Node("Text", o, Vector2.Zero, new Vector2(840, 110)), text, 46, shadow: true);
        return o;
    }
}
