using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using static Vialora.Scenes.SceneKit;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.BallSort;

/// <summary>
/// Builds the ball-sort screen, hidden: background, title, back and skip buttons, the board holder, the bottom
/// bar (reset, undo, undo all, extra tube) and the level-complete popup. The board itself is built when the
/// screen is first shown. The back button ("BallBack") is left to the wiring that switches screens.
/// </summary>
public static class BallSortScene
{
    /// <summary>Tube cell width in the rows; the table's negative spacings are set against it.</summary>
    public const float CellWidth = 290, GlassWidth = 160, TubeHeight = 540, LiftHeight = 100;
    /// <summary>Spacing of the rows where the table leaves it unchanged (boards of 4 to 8 tubes).</summary>
    public const float DefaultSpacing = -40;
    /// <summary>
    /// The centres in SlotY are 112 apart, so balls of 110 stack with a gap of 2. The lowest ball
    /// ends at -255, 15 above the bottom of the glass at -270. Change size and centres together.
    /// </summary>
    public const float BallSize = 110;
    /// <summary>Slot centres, top slot first, in tube units.</summary>
    public static readonly float[] SlotY = [136, 24, -88, -200];
    public static readonly Vector2 BoardCentre = new(540, 1060);
    private const float BarY = 300, ButtonSize = 168;
    private static readonly Color Accent = Color.FromHex(0x2F8F9D);

    public static SceneObject Build(Engine engine)
    {
        var res = engine.Resources;
        var root = Root(engine, "BallSortScreen", Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height), Vector2.Zero);
        // Built hidden: nothing of it wakes (and no board is read) until the player first opens it.
        root.SetActive(false);
        var screen = root.AddComponent<BallSortScreen>();
        root.AddComponent(new BallSounds { Source = root.AddComponent<Vialora.Platform.Audio.AudioSource>(), FilledClip = res.LoadClip("Sounds/filled"), WinClip = res.LoadClip("Sounds/win") });

        // Opaque and hit-tested: the play screen underneath neither shows nor takes taps.
        var bg = FullScreen("BallBG", root);
        Picture(bg, res.LoadPicture("BGs/Vialora_BGs2BG_2"), raycast: true).CropToCover = true;

        var title = Label(Node("txt_level", root, new Vector2(540, 1790), new Vector2(700, 120)), "LEVEL 1", 72, shadow: true);
        // In the canvas's top corners, however wide the window.
        RoundButton(root, res, "BallBack", "icon_back", new Vector2(100, 1790), 150).GameObject.AddComponent(new Vialora.Platform.Ui.KeepToEdge { Side = -1 });
        RoundButton(root, res, "BallTestNext", "icon_skip", new Vector2(980, 1790), 150).GameObject.AddComponent(new Vialora.Platform.Ui.KeepToEdge { Side = 1 });

        var boardHolder = Node("Board", root, BoardCentre, new Vector2(Canvas.Width, 1300));
        var bar = Node("BallActions", root, new Vector2(540, BarY), new Vector2(1000, ButtonSize));
        // Back to level 1, not a retry of this one: its own icon, and it asks first.
        var reset = RoundButton(bar, res, "BallReset", "icon_first_level", new Vector2(-330, 0), ButtonSize);
        var undoButton = RoundButton(bar, res, "BallUndo", "icon_undo", new Vector2(-110, 0), ButtonSize);
        var undoAll = RoundButton(bar, res, "BallUndoAll", "icon_undo_all", new Vector2(110, 0), ButtonSize);
        var addTube = RoundButton(bar, res, "BallAddTube", "icon_more_tube", new Vector2(330, 0), ButtonSize);
        var circle = Node("Circle", undoButton.GameObject, new Vector2(56, 56), new Vector2(64, 64));
        Picture(circle, res.LoadPicture("UI/circle"), Color.FromHex(0xFF5A5F));
        var txtNum = Label(Node("TxtNum", circle, Vector2.Zero, new Vector2(64, 64)), "5", 38);
        var undo = undoButton.GameObject.AddComponent(new Undo { TxtNum = txtNum });

        // The question sits over the title, between the back and skip buttons, clear of the tubes.
        var prompt = Node("ResetPrompt", root, new Vector2(540, 1790), new Vector2(700, 120));
        Picture(prompt, res.LoadPicture("UI/pill"), Color.FromHex(0x173F47));
        Label(Node("Text", prompt, Vector2.Zero, new Vector2(660, 100)), "Tap again for level 1", 44);
        prompt.SetActive(false);

        var panel = FullScreen("BallPanel", root);
        Picture(panel, null, new Color(0.02f, 0.03f, 0.08f, 0.4f), raycast: true);
        panel.SetActive(false);
        var (popup, next) = BuildPopup(root, res, panel);

        var controllerObj = boardHolder;
        var controller = controllerObj.AddComponent(new LevelController
        {
            TxtLevel = title,
            BoardTemplate = BoardTemplate(engine, res),
            PopupAwesome = popup,
            AdsBtn = addTube.GameObject,
            Panel = panel,
        });

        root.Find("BallTestNext")!.GetComponent<Button>()!.OnClick.AddListener(controller.TestNextLevel);
        var confirm = reset.GameObject.AddComponent(new ResetConfirm { Prompt = prompt, Reset = controller.ResetLevel });
        reset.OnClick.AddListener(confirm.Press);
        undoButton.OnClick.AddListener(undo.PopUndo);
        undoAll.OnClick.AddListener(undo.PopAllUndoList);
        addTube.OnClick.AddListener(controller.AddTube);
        next.OnClick.AddListener(controller.NextLevel);

        screen.Register();
        return root;
    }

    /// <summary>
    /// The round face is both what takes the tap and the button's target graphic; no listener is
    /// added, that is left to the caller. The icon is scaled from the button: at size 150 it is 90
    /// wide and sits 3.6 above the centre.
    /// </summary>
    private static Button RoundButton(SceneObject parent, ResourceStore res, string name, string icon, Vector2 at, float size)
    {
        var o = Node(name, parent, at, new Vector2(size, size));
        var face = Picture(o, res.LoadPicture("UI/button_round"), raycast: true);
        var iconSize = size * 0.6f;
        Picture(Node("Icon", o, new Vector2(0, size * 0.024f), new Vector2(iconSize, iconSize)), res.LoadPicture("UI/" + icon), Accent);
        return o.AddComponent(new Button { TargetGraphic = face });
    }

    private static (SceneObject Popup, Button Next) BuildPopup(SceneObject root, ResourceStore res, SceneObject panel)
    {
        var popup = FullScreen("BallPopup", root);
        // Confetti first, so its sparks pass behind the card and leave the words clean.
        var confetti = new BallSparkle[5];
        for (var i = 0; i < confetti.Length; i++)
        {
            var o = Node("Confetti" + i, popup, new Vector2(140 + 200 * i, 1600), Vector2.Zero);
            o.RectTransform.LocalScale = new Vector3(1.5f, 1.5f, 1);
            confetti[i] = o.AddComponent(new BallSparkle { SparkPicture = res.LoadPicture("Fx/spark"), StarPicture = res.LoadPicture("Fx/star") });
            o.SetActive(false);
        }
        // The praise sits over the title and the next button over the floor, so the solved board shows between.
        // Between the back and skip buttons, which stay in sight and in reach.
        var card = Node("Card", popup, new Vector2(540, 1730), new Vector2(690, 290));
        Picture(card, res.LoadPicture("UI/plate"), Color.FromHex(0x1F6F7A));
        Label(Node("Title", card, new Vector2(0, 40), new Vector2(630, 130)), "AWESOME!", 88, Color.FromHex(0xFFD54F), shadow: true);
        Label(Node("Sub", card, new Vector2(0, -72), new Vector2(630, 70)), "Level complete", 44, Color.White);

        var nextHome = new Vector2(540, 480);
        var next = Anchored("BallNext", popup, Vector2.Zero, nextHome, new Vector2(520, 160));
        var face = Picture(next, res.LoadPicture("UI/pill"), Color.FromHex(0x4CAF50), raycast: true);
        var button = next.AddComponent(new Button { TargetGraphic = face });
        Label(Node("Label", next, Vector2.Zero, new Vector2(480, 140)), "NEXT", 64, shadow: true);

        popup.AddComponent(new BallPopup
        {
            Panel = panel,
            Card = card.Transform,
            NextButton = next.RectTransform,
            NextButtonHome = nextHome,
            Confetti = confetti,
            ConfettiColors = [.. BallPalette.Colors().Skip(1)],
        });
        popup.SetActive(false);
        return (popup, button);
    }

    private static Prefab<GridTube> BoardTemplate(Engine engine, ResourceStore res)
    {
        var tube = TubeTemplate(res);
        var palette = BallPalette.Colors();
        return new Prefab<GridTube>("GridTube", parent =>
        {
            var o = Node("GridTube", parent, Vector2.Zero, Vector2.Zero);
            var row1 = Node("row_1", o, Vector2.Zero, Vector2.Zero).AddComponent(new HorizontalLayoutGroup { Spacing = DefaultSpacing });
            var row2 = Node("row_2", o, Vector2.Zero, Vector2.Zero).AddComponent(new HorizontalLayoutGroup { Spacing = DefaultSpacing });
            return o.AddComponent(new GridTube
            {
                Row1 = row1,
                Row2 = row2,
                TubeTemplate = tube,
                ColorBalls = palette,
                RowGap = TubeHeight + LiftHeight + 20,
                TubeHeight = TubeHeight + LiftHeight,
                GlassWidth = GlassWidth,
                ReadLevel = () => BallLevelFile.Read(engine.Resources, engine.Logger, engine.Parts.Get<LevelController>()?.Level ?? LevelController.StoredLevel(engine.Store), palette.Count),
            });
        });
    }

    private static Prefab<Tube> TubeTemplate(ResourceStore res)
    {
        var back = res.LoadPicture("Balls/tube_back");
        var front = res.LoadPicture("Balls/tube_front");
        var tubeShadow = res.LoadPicture("Balls/tube_shadow");
        var body = res.LoadPicture("Balls/ball");
        var gloss = res.LoadPicture("Balls/ball_gloss");
        var ballShadow = res.LoadPicture("Balls/ball_shadow");
        var spark = res.LoadPicture("Fx/spark");
        var star = res.LoadPicture("Fx/star");
        return new Prefab<Tube>("BallTube", parent =>
        {
            var root = Node("Tube", parent, Vector2.Zero, new Vector2(CellWidth, TubeHeight));
            // The tap area covers the glass and the height it rises to, and no more: cells overlap.
            var hit = Picture(Node("Hit", root, new Vector2(0, LiftHeight / 2), new Vector2(190, TubeHeight + LiftHeight + 20)), null, Color.Clear, raycast: true);
            var button = root.AddComponent(new Button { TargetGraphic = hit });
            // What is drawn hangs from Body, so the tube can glide to a new place in its row.
            var bodyObj = Node("Body", root, Vector2.Zero, Vector2.Zero);
            var shadow = Picture(Node("Shadow", bodyObj, new Vector2(0, -TubeHeight / 2 + 2), new Vector2(240, 72)), tubeShadow, new Color(1, 1, 1, 0.5f));

            var lift = Node("Lift", bodyObj, Vector2.Zero, Vector2.Zero);
            Picture(Node("Back", lift, Vector2.Zero, new Vector2(GlassWidth, TubeHeight)), back);
            var slots = Node("Slots", lift, Vector2.Zero, Vector2.Zero);
            var tubeComponent = new Tube();
            var balls = new Ball[4];
            for (var j = 0; j < 4; j++)
            {
                var slot = Node("Ball" + j, slots, new Vector2(0, SlotY[j]), new Vector2(BallSize, BallSize));
                var visual = Node("Visual", slot, Vector2.Zero, new Vector2(BallSize, BallSize));
                Picture(Node("Shade", visual, new Vector2(0, -44), new Vector2(116, 52)), ballShadow, new Color(1, 1, 1, 0.6f));
                var renderer = Picture(Node("Body", visual, Vector2.Zero, new Vector2(BallSize, BallSize)), body);
                Picture(Node("Gloss", visual, Vector2.Zero, new Vector2(BallSize, BallSize)), gloss);
                balls[j] = slot.AddComponent(new Ball { Renderer = renderer, Visual = visual.Transform, Tube = tubeComponent });
            }
            Picture(Node("Front", lift, Vector2.Zero, new Vector2(GlassWidth, TubeHeight)), front);

            var fx = Node("Effect", bodyObj, Vector2.Zero, Vector2.Zero);
            fx.AddComponent(new BallSparkle { SparkPicture = spark, StarPicture = star, Origin = new Vector2(0, TubeHeight / 2 - 20) });
            fx.SetActive(false);

            tubeComponent.Balls = balls;
            tubeComponent.Lift = lift.Transform;
            tubeComponent.Body = bodyObj.Transform;
            tubeComponent.Button = button;
            tubeComponent.Shadow = shadow;
            tubeComponent.PosUp = LiftHeight;
            tubeComponent.Animator = root.AddComponent(new TubeAnimator { Body = lift.Transform });
            root.AddComponent(tubeComponent);
            button.OnClick.AddListener(tubeComponent.OnClick);
            return tubeComponent;
        });
    }
}
