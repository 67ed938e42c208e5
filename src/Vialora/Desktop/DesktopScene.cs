using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Scenes;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Desktop;

/// <summary>Builds the desktop part of the play screen: the hint's glow and arrow, the stuck message, key labels, the key list.</summary>
public static class DesktopScene
{
    private static readonly Color Ink = Color.FromHex(0x2B2257);
    private static readonly Color Warm = Color.FromHex(0xFFE27A);
    /// <summary>The stuck message's rings round the undo and retry buttons.</summary>
    public const float StuckRingSize = 130;

    /// <param name="buttons">The bottom bar's buttons by name.</param>
    public static DesktopPlay Build(Engine engine, SceneObject canvas, GameController game, IReadOnlyDictionary<string, Button> buttons)
    {
        var res = engine.Resources;
        var full = new Vector2(Canvas.Width, Canvas.Height);

        // The glow goes under the tubes, everything else over them and under the bottom bar and the win panel.
        var under = Layer("DesktopUnder", canvas, full);
        under.SetSiblingIndex(game.TubeParent.GetSiblingIndex());
        var over = Layer("DesktopOver", canvas, full);
        over.SetSiblingIndex(game.TubeParent.GetSiblingIndex() + 1);

        var glowPicture = res.LoadPicture("Fx/glow");
        var glowSource = Glow("HintGlowSource", under, glowPicture);
        var glowTarget = Glow("HintGlowTarget", under, glowPicture);

        var arrow = Layer("HintArrow", over, full);
        var dots = new List<Image>();
        var dot = res.LoadPicture("UI/circle");
        for (var i = 0; i < 7; i++)
        {
            var d = SceneKit.Node("Dot" + i, arrow, Vector2.Zero, new Vector2(26, 26));
            dots.Add(SceneKit.Picture(d, dot, Warm));
        }
        var head = SceneKit.Picture(SceneKit.Node("Head", arrow, Vector2.Zero, new Vector2(64, 64)), res.LoadPicture("Fx/arrow_head"), Warm);
        arrow.SetActive(false);

        // Its top stays under the daily button's caption (from 1686 down).
        var stuck = SceneKit.Node("Stuck", over, new Vector2(540, 1598), new Vector2(820, 170));
        SceneKit.Picture(stuck, res.LoadPicture("UI/panel"), Ink.WithAlpha(0.92f));
        SceneKit.Label(SceneKit.Node("Title", stuck, new Vector2(0, 24), new Vector2(780, 80)), "No way out from here", 58, Warm, shadow: true);
        SceneKit.Label(SceneKit.Node("Sub", stuck, new Vector2(0, -44), new Vector2(780, 60)), "Undo a pour, or start the level over", 38);
        stuck.SetActive(false);
        var rings = new List<Image>();
        var ringPicture = res.LoadPicture("UI/ring");
        foreach (var name in new[] { "Undo", "Retry" })
        {
            if (!buttons.TryGetValue(name, out var b)) continue;
            // Just behind the button, so its badge stays on top; small enough, pulse included, to stay clear of the neighbour's ring.
            var bar = b.GameObject.Parent!;
            var at = b.GameObject.Transform.LocalPosition;
            var ring = SceneKit.Node("StuckRing" + name, bar, new Vector2(at.X, at.Y), new Vector2(StuckRingSize, StuckRingSize));
            ring.SetSiblingIndex(b.GameObject.SiblingIndex);
            rings.Add(SceneKit.Picture(ring, ringPicture, Warm));
            ring.SetActive(false);
        }

        var labels = Layer("KeyLabels", over, full);
        labels.SetActive(false);

        // Over the level's title: the only band no tube or key label reaches. Between the corner buttons on its left
        // (to 260) and level 10's skip button on its right (from 755), so its words take two lines where they need.
        var toast = SceneKit.Node("Toast", over, new Vector2(512, 1790), new Vector2(460, 110));
        SceneKit.Picture(toast, res.LoadPicture("UI/pill"), Ink);
        var toastText = SceneKit.Label(SceneKit.Node("Text", toast, Vector2.Zero, new Vector2(420, 100)), "", 36);
        toast.SetActive(false);

        var overlay = KeyList(canvas, engine);

        var root = new SceneObject("Desktop", canvas);
        if (canvas.Find("BG")?.GetComponent<Image>() is { } background) root.AddComponent(new WindowBackdrop { Background = background });
        var symbols = root.AddComponent(new ColourSymbols { Pictures = Enumerable.Range(1, ColourSymbols.Shapes).Select(i => res.LoadPicture($"Symbols/symbol_{i}")).ToArray() });
        var hints = root.AddComponent(new HintController
        {
            GlowSource = glowSource,
            GlowTarget = glowTarget,
            Arrow = arrow,
            ArrowDots = dots,
            ArrowHead = head,
            Stuck = stuck,
            StuckRings = rings,
        });
        if (game.PopupTutorial is { } tutorial)
        {
            var lessons = new[] { "PanelLv1", "PanelLv2" }
                .Select(panel => tutorial.GameObject.Find($"{panel}/{Ui.UiScene.LessonName}"))
                .OfType<SceneObject>()
                .ToList();
            root.AddComponent(new LessonsGiveWayToStuck { Hints = hints, Lessons = lessons });
            // Level 10's caption offers a way out too: it keeps clear of the message rather than giving way.
            tutorial.CaptionObstacles.Add(stuck.RectTransform);
        }
        var keys = root.AddComponent(new KeyboardControl
        {
            Buttons = new Dictionary<string, Button>(buttons),
            NextButton = game.Win.Find("Next")!.GetComponent<Button>()!,
            Hints = hints,
            Symbols = symbols,
            Overlay = overlay,
            Toast = toast,
            ToastText = toastText,
            LabelLayer = labels,
            MakeLabel = parent => KeyBadge(parent, engine),
        });
        if (buttons.TryGetValue("Hint", out var hintButton)) hintButton.OnClick.AddListener(hints.RequestHint);
        // A click on the dimmed background closes the topmost popup, as Escape does.
        game.PopupBackground?.AddComponent(new DismissArea()).OnClick.AddListener(() =>
        {
            if (PopupQuery.Topmost(game) is { } popup) PopupQuery.Close(popup);
        });
        // The card before a video has a dimmed background of its own; a click there declines, as Escape does.
        if (game.VideoOffer is { } offer) offer.GameObject.AddComponent(new DismissArea()).OnClick.AddListener(offer.Decline);
        return root.AddComponent(new DesktopPlay { Hints = hints, Keys = keys, Symbols = symbols });
    }

    private static SceneObject Layer(string name, SceneObject parent, Vector2 size) => SceneKit.Node(name, parent, Vector2.Zero, size, Vector2.Zero);

    private static Image Glow(string name, SceneObject parent, Platform.Resources.Picture? picture)
    {
        var o = SceneKit.Node(name, parent, Vector2.Zero, new Vector2(260, 720));
        var image = SceneKit.Picture(o, picture, Warm);
        o.SetActive(false);
        return image;
    }

    private static Text KeyBadge(SceneObject parent, Engine engine)
    {
        var badge = SceneKit.Node("Key", parent, Vector2.Zero, new Vector2(76, 76));
        SceneKit.Picture(badge, engine.Resources.LoadPicture("UI/circle"), Ink.WithAlpha(0.78f));
        return SceneKit.Label(SceneKit.Node("Label", badge, new Vector2(0, 2), new Vector2(76, 76)), "", 46);
    }

    private static readonly (string Keys, string What)[] KeyLines =
    [
        ("1 … 0,  Z … /", "pick a tube (key under it)"),
        ("Ctrl+Z,  Backspace", "undo"),
        ("R", "start the level over"),
        ("H", "hint"),
        ("S", "colour symbols"),
        ("Enter,  Space", "next level"),
        ("Escape", "close, or put a tube back"),
        ("F11,  Alt+Enter", "fullscreen"),
        ("F1", "this list"),
    ];

    /// <summary>The key list (F1): a small card that takes no taps.</summary>
    private static SceneObject KeyList(SceneObject canvas, Engine engine)
    {
        const float line = 62;
        var height = KeyLines.Length * line + 150;
        // Opaque: the tubes behind would muddle the words.
        var card = SceneKit.Node("KeyList", canvas, new Vector2(540, 1060), new Vector2(1020, height));
        SceneKit.Picture(card, engine.Resources.LoadPicture("UI/plate"), Ink);
        card.AddComponent(new Ui.LandscapeScale { Height = height });
        SceneKit.Label(SceneKit.Node("Title", card, new Vector2(0, height / 2 - 62), new Vector2(900, 80)), "Keys", 56, Warm, shadow: true);
        for (var i = 0; i < KeyLines.Length; i++)
        {
            var y = height / 2 - 140 - i * line;
            var k = SceneKit.Label(SceneKit.Node("Keys" + i, card, new Vector2(-250, y), new Vector2(420, line)), KeyLines[i].Keys, 34, Warm);
            k.Alignment = TextAnchor.MiddleRight;
            var w = SceneKit.Label(SceneKit.Node("What" + i, card, new Vector2(250, y), new Vector2(500, line)), KeyLines[i].What, 32);
            w.Alignment = TextAnchor.MiddleLeft;
        }
        card.SetActive(false);
        return card;
    }
}
