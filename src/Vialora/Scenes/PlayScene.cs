using System.Numerics;
using Vialora.Ads;
using Vialora.BallSort;
using Vialora.Notifications;
using Vialora.Platform;
using Vialora.Platform.Audio;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Remote;
using Vialora.Tube;
using Vialora.Ui;
using static Vialora.Scenes.SceneKit;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Scenes;

/// <summary>Builds the play screen: background, title, board, action buttons, win panel, managers.</summary>
public static class PlayScene
{
    public const int Skins = 8;
    public const int Places = 16;
    /// <summary>Centre of the board band, where the grid and the tubes' parent sit.</summary>
    public static readonly Vector2 BoardCentre = new(540, BoardLayout.CentreY);
    // The bar's centre without a banner; a banner lifts it by its height and a little more.
    private const float ButtonY = 130, ButtonSize = 134;
    private static readonly Color Accent = Color.FromHex(0x5B4BC4);

    // One line a subsystem. Managers come first, so that they are awake when the first level starts.
    private static readonly IScenePart[] Parts =
    [
        new AudioScenePart(),
        new AdsScenePart(),
        new RemoteScenePart(),
        new NotificationsScenePart(),
        new Mastery.StashRestorePart(),
        new PlayScenePart(),
        new Mastery.MasteryScenePart(),
        new Desktop.DesktopScenePart(),
        new DevTools.DevToolsScenePart(),
    ];

    public static GameController Build(Engine engine)
    {
        var scene = SceneContext.ForNewCanvas(engine);
        foreach (var part in Parts) part.Build(scene);
        return scene.Game ?? throw new InvalidOperationException("the play part built no controller");
    }

    /// <summary>The board, the title, the action buttons, the win panel and the play controller.</summary>
    private sealed class PlayScenePart : IScenePart
    {
        public void Build(SceneContext scene)
        {
            scene.Game = BuildPlay(scene.Engine, scene.Canvas);
            // The screens and popups and the ball-sort screen are built with the board, which they are wired to.
            scene.Engine.StateSections.Add(new PlayStateSection(scene.Engine));
            scene.Engine.StateSections.Add(new StateSection(w => BallSortDump.Write(w, scene.Engine)));
            scene.Engine.StateSections.Add(new StateSection(w => UiDump.WriteState(scene.Engine, w)));
        }
    }

    private static GameController BuildPlay(Engine engine, SceneObject canvas)
    {
        var res = engine.Resources;

        var bg = FullScreen("BG", canvas);
        Picture(bg, res.LoadPicture("BGs/Vialora_BGs2BG_1")).CropToCover = true;
        bg.AddComponent<Background>();

        var title = Node("TxtLevel", canvas, new Vector2(540, 1790), new Vector2(900, 120));
        var txtLevel = Label(title, "LEVEL 1", 72, shadow: true);

        // The board: place-holders laid out by the grid, tube views follow them.
        var board = Node("Board", canvas, BoardCentre, new Vector2(BoardLayout.Right - BoardLayout.Left, BoardLayout.Top - BoardLayout.Bottom));
        var grid = board.AddComponent(new GridLayoutGroup { CellSize = Vector2.Zero });
        var arrange = board.AddComponent(new ArrangeData { Arranges = BoardLayout.Table(Places) });
        for (var i = 0; i < Places; i++) MakePlaceholder(board);
        var tubes = Node("Tubes", canvas, BoardCentre, Vector2.Zero);

        var factory = new TubeFactory(res);
        var templates = new Prefab<TubeView>[Skins];
        for (var i = 0; i < Skins; i++) templates[i] = factory.Template(i);

        var actions = BuildActions(canvas, engine, out var buttons);
        var win = BuildWin(canvas, engine, buttons["Retry"].GameObject.Parent!);
        var ui = UiScene.Build(canvas, engine, buttons);

        var controllerObj = new SceneObject("GameController", canvas);
        var game = controllerObj.AddComponent(new GameController
        {
            TubeParent = tubes.Transform,
            TubeRoot = tubes.RectTransform,
            ArrangeData = arrange,
            GridLayoutGroup = grid,
            Templates = templates,
            TxtLevel = txtLevel,
            TxtUndo = actions.TxtUndo,
            Colors = Palette.Colors(),
            FireworkTemplate = factory.Firework(),
            Circle = actions.Circle,
            PlusOneLabel = actions.PlusOne,
            OnZeroUndo = actions.OnZeroUndo,
            AdsButton = buttons["MoreTube"],
            UndoButton = buttons["Undo"],
            Win = win,
            MakePlaceholder = MakePlaceholder,
            // Brisk enough for about a move a second: a one-layer pour on a small board lands about 0.6 s after
            // the tap and its tube is home and upright by about 0.9 s, slow enough that the layer is seen to flow.
            MoveSpeed = 2.4f,
            MoveBackSpeed = 2f,
            MinMoveTime = 0.18f,
            RotateTime = 0.42f,
            RotateBackTime = 0.4f,
        });

        ui.Attach(game);
        ScreenSwitch.Wire(canvas, buttons["BallSort"], BallSortScene.Build(engine));
        if (engine.Parts.Get<AdPlacementPolicy>() is { } ads) ads.IsAdFreeScreen = () => ScreenSwitch.Shown(engine) == ScreenSwitch.BallSort;
        return game;
    }

    private static SceneObject MakePlaceholder(SceneObject grid)
    {
        var slot = new SceneObject("Slot" + grid.Children.Count, grid);
        slot.RectTransform.SizeDelta = Vector2.Zero;
        return slot;
    }

    private sealed record Actions(Text TxtUndo, RectTransform Circle, List<RectTransform> PlusOne, SceneObject OnZeroUndo);

    private static Actions BuildActions(SceneObject canvas, Engine engine, out Dictionary<string, Button> buttons)
    {
        var res = engine.Resources;
        // The bar rides on the bottom ads view, which the ad manager lifts by the banner's height.
        var bottomAds = Anchored("BottomAds", canvas, new Vector2(0.5f, 0), new Vector2(0, AdPlacementPolicy.NoBannerY), new Vector2(Canvas.Width, 0));
        if (engine.Parts.Get<AdPlacementPolicy>() is { } adManager)
        {
            adManager.BottomAds = bottomAds.RectTransform;
            adManager.CanvasRect = canvas.RectTransform;
        }
        var bar = Node("Actions", bottomAds, new Vector2(0, ButtonY - AdPlacementPolicy.NoBannerY), new Vector2(1000, ButtonSize));
        string[] names = ["Retry", "Undo", "Hint", "MoreTube", "Setting", "Shop", "BallSort"];
        string[] icons = ["icon_retry", "icon_undo", "icon_hint", "icon_more_tube", "icon_setting", "icon_shop", "icon_balls"];
        buttons = new Dictionary<string, Button>();
        var step = 142f;
        for (var i = 0; i < names.Length; i++)
        {
            var o = Node(names[i], bar, new Vector2((i - (names.Length - 1) / 2f) * step, 0), new Vector2(ButtonSize, ButtonSize));
            var face = Picture(o, res.LoadPicture("UI/button_round"), raycast: true);
            Picture(Node("Icon", o, new Vector2(0, 4), new Vector2(80, 80)), res.LoadPicture("UI/" + icons[i]), Accent);
            buttons[names[i]] = o.AddComponent(new Button { TargetGraphic = face });
        }
        // One row, whatever buttons it holds; laid out now, before anything is placed by them.
        bar.AddComponent(new BarRow { Step = step }).Apply();

        // The undo supply sits in a small circle on the undo button.
        var undo = buttons["Undo"].GameObject;
        var circle = Node("Circle", undo, new Vector2(52, 52), new Vector2(64, 64));
        Picture(circle, res.LoadPicture("UI/circle"), Color.FromHex(0xFF5A5F));
        var txtUndo = Label(Node("TxtUndo", circle, Vector2.Zero, new Vector2(64, 64)), "0", 38);
        var zero = Node("OnZeroUndo", undo, new Vector2(52, 52), new Vector2(64, 64));
        Picture(zero, res.LoadPicture("UI/circle"), Color.FromHex(0x43A047));
        Label(Node("Plus", zero, Vector2.Zero, new Vector2(64, 64)), "+", 44);
        zero.SetActive(false);

        var plusOne = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            var m = Node("PlusOne" + i, undo, new Vector2(56, -140), new Vector2(80, 50));
            Label(m, "+1", 40, Color.FromHex(0xFFF59D), shadow: true);
            m.SetActive(false);
            plusOne.Add(m.RectTransform);
        }
        return new Actions(txtUndo, circle.RectTransform, plusOne, zero);
    }

    private static SceneObject BuildWin(SceneObject canvas, Engine engine, SceneObject bar)
    {
        var res = engine.Resources;
        var win = FullScreen("Win", canvas);
        Picture(win, null, new Color(0.02f, 0.03f, 0.08f, 0.55f), raycast: true);
        var next = Anchored("Next", win, Vector2.Zero, new Vector2(540, 720), new Vector2(520, 160));
        var face = Picture(next, res.LoadPicture("UI/pill"), Color.FromHex(0x4CAF50), raycast: true);
        next.AddComponent(new Button { TargetGraphic = face });
        // Over the bar, whose buttons the panel holds off: the board above stays in view, whatever its rows.
        // A little high, so that the undo button's badge stays under it.
        next.AddComponent(new FollowHeight { Target = bar.Transform, Offset = 30 });
        // A dark well under the pill, in the panel's own shade, so the dimmed bar's badges do not peek round its ends.
        var well = Node("NextWell", win, Vector2.Zero, new Vector2(660, 210));
        well.SetSiblingIndex(next.SiblingIndex);
        var wellImage = Picture(well, res.LoadPicture("UI/pill"), new Color(0.02f, 0.03f, 0.08f, 0.9f));
        well.AddComponent(new Backing { Target = next.Transform, Image = wellImage });
        Label(Node("Label", next, Vector2.Zero, new Vector2(480, 140)), "NEXT", 64, shadow: true);

        UiScene.BuildPraise(win, engine, next, [.. Palette.Colors().Skip(1)]);
        win.SetActive(false);
        return win;
    }
}
