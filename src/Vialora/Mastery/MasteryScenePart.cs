/*
 * Builds the mastery parts of the scene and wires them together. Build adds the star score to the
 * win panel, then the two round buttons and the level list panel, and hands the pieces to a
 * MasteryController and a LevelListPanel that refer to each other. Clicks then go to those two
 * objects, which hold the state; nothing is kept here between calls. The state sections registered
 * along the way run later, whenever a dump is written, and read the live store, controller and
 * list at that moment. The play screen must already exist, because its GameController is passed to
 * the controller.
 */
using System.Numerics;
using System.Text.Json;
using Vialora.Levels;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Scenes;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Mastery;

/// <summary>
/// The score on the win panel (stars against par, pours and par), the level list, its button and the daily puzzle's
/// button on the play screen, and the dump's "par", "stars", "levelList" and "daily" sections. Built after the play
/// screen, whose controller it drives.
/// </summary>
public sealed class MasteryScenePart : IScenePart
{
    private static readonly Color Accent = Color.FromHex(0x5B4BC4), Ink = Color.FromHex(0x34305A), Soft = Color.FromHex(0x6E6A8C);
    /// <summary>
    /// Side of the two round buttons. The daily caption hangs from it: -116 / 2 - 24 = -82, so the
    /// 44 high word spans -60 to -104, just below the button's edge at -58.
    /// </summary>
    private const float CornerButton = 116;
    private static readonly Vector2 CardSize = new(900, 1400);
    // Five rows and a half: the half row shows there is more to scroll to.
    private const float ViewHeight = 924;

    public void Build(SceneContext scene)
    {
        // Fails here, before anything is added to the canvas, rather than later when the
        // controller's Awake subscribes to the game's PourStarted.
        var game = scene.Game ?? throw new InvalidOperationException("the level list needs the play screen built first");
        var engine = scene.Engine;
        var res = engine.Resources;
        var canvas = scene.Canvas;
        BuildScore(scene);

        // Left of the title, under the board's popups and panels. Not at the right corner: a full-screen ad's close
        // sits there, and a second tap on it after the ad is gone would land on the button.
        var title = canvas.Find("TxtLevel");
        // The two buttons' centres are 124 apart (78 and 202), which leaves a gap of 8 between
        // faces 116 wide; a larger CornerButton needs these positions moved too.
        var listButton = CornerButtonAt(canvas, engine, "LevelList", new Vector2(78, 1790));
        Picture(Node("Icon", listButton.GameObject, new Vector2(0, 4), new Vector2(70, 70)), res.LoadPicture("UI/icon_star"), Accent);
        var daily = CornerButtonAt(canvas, engine, "Daily", new Vector2(202, 1790));
        // The "1" stands only until RefreshDailyButton, at the end of Build, writes the day of the
        // month.
        var day = Label(Node("Day", daily.GameObject, new Vector2(0, 2), new Vector2(90, 60)), "1", 48, Accent);
        // Under the face rather than inside it: inside, the word is too small to read in a landscape window.
        Label(Node("Caption", daily.GameObject, new Vector2(0, -CornerButton / 2 - 24), new Vector2(150, 44)), "DAILY", 38, shadow: true);
        var check = Node("Done", daily.GameObject, new Vector2(42, 42), new Vector2(50, 50));
        Picture(check, res.LoadPicture("UI/circle"), Color.FromHex(0x43A047));
        Label(Node("Tick", check, Vector2.Zero, new Vector2(50, 50)), "\u2713", 34);
        // Hidden until RefreshDailyButton finds today's puzzle done in the store.
        check.SetActive(false);
        if (title != null)
        {
            // Both buttons ask for the place right after the title, so the one moved last, the
            // daily, ends up nearest to it. Without a title they stay where they were added.
            listButton.GameObject.SetSiblingIndex(title.SiblingIndex + 1);
            daily.GameObject.SetSiblingIndex(title.SiblingIndex + 1);
        }

        var panel = BuildPanel(canvas, engine, out var card, out var viewport, out var content, out var stats, out var result, out var close);
        // Game, DailyDay and DailyCheck are set in the initializer so that they are there before
        // the component's Awake runs, which already uses Game. The controller's List can only
        // follow below, since the list itself needs the controller.
        var controller = scene.Managers.AddComponent(new MasteryController { Game = game, DailyDay = day, DailyCheck = check });
        var list = panel.AddComponent(new LevelListPanel
        {
            Controller = controller,
            Viewport = viewport.RectTransform,
            Content = content,
            Stats = stats,
            ResultText = result,
            Card = card.RectTransform,
        });
        // Set after construction because each cell's click handler needs the finished list.
        list.MakeCell = parent => MakeCell(parent, list);
        controller.List = list;
        game.PopupLevelList = panel;
        // The list starts closed; the controller's Update and ToggleList read its Shown to decide
        // whether to open it.
        panel.SetActive(false);

        listButton.OnClick.AddListener(() => controller.ToggleList());
        daily.OnClick.AddListener(() => controller.StartDaily());
        close.OnClick.AddListener(list.CloseAndReturn);
        // The dismiss area is added by BuildPanel, which the null-forgiving operator relies on. It
        // and the close button share one handler, so both ways out behave alike.
        panel.GetComponent<DismissArea>()!.OnClick.AddListener(list.CloseAndReturn);
        // Comes after the controller has its label and check mark, as it writes to both.
        controller.RefreshDailyButton();

        engine.StateSections.Add(new StateSection(w => Write(w, controller, list)));
    }

    /// <summary>
    /// Copes with a win panel that has no praise plate: the star list is then empty and the score
    /// label null, but the StarKeeper is still added, as the controller's wins and WriteScore look
    /// it up.
    /// </summary>
    private static void BuildScore(SceneContext scene)
    {
        var res = scene.Engine.Resources;
        var praise = scene.Game?.Win.Find("Praise");
        var stars = new List<Image>();
        // A missing star is skipped, not kept as a gap: with Star0 and Star2 alone the list holds
        // two images, at indexes 0 and 1.
        for (var i = 0; i < 3; i++)
            if (praise?.Find("Star" + i)?.GetComponent<Image>() is { } star) stars.Add(star);
        Text? score = null;
        if (praise != null)
        {
            // On the plate, under its lines, so it moves and scales with the praise.
            var line = Node("Score", praise, new Vector2(0, -150), new Vector2(820, 70));
            score = Label(line, "", 50, Color.FromHex(0xFFE9A8));
        }
        scene.Managers.AddComponent(new StarKeeper
        {
            Stars = [.. stars],
            Score = score,
            FilledStar = res.LoadPicture("UI/icon_star"),
            EmptyStar = res.LoadPicture("UI/icon_star_outline"),
        });
        scene.Engine.StateSections.Add(new StateSection(w => WriteScore(scene.Engine, w)));
    }

    private static void WriteScore(Engine engine, Utf8JsonWriter w)
    {
        // A negative level means there is nothing to score, and then neither "par" nor "stars" is
        // written at all.
        var level = LevelAttempt.Of(engine).Level;
        if (level < 0) return;
        // Asking has a side effect: for a level that is neither in the table nor searched yet, it
        // starts the worker search. This dump then says 0 pours and known false, and a later one
        // can hold the result.
        var par = Par.Of(engine, level);
        w.WriteStartObject("par");
        w.WriteNumber("pours", par?.Pours ?? 0);
        w.WriteBoolean("proved", par?.Proved ?? false);
        // False while a generated level's search is still running (or when it found no solution).
        w.WriteBoolean("known", par != null);
        w.WriteEndObject();
        w.WriteStartObject("stars");
        w.WriteNumber("last", engine.Parts.Get<StarKeeper>()!.LastStars);
        w.WriteNumber("best", LevelResults.BestStars(engine.Store, level));
        w.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter w, MasteryController controller, LevelListPanel list)
    {
        // One read serves both sections: the streak figures further down come from it too.
        var stats = LevelStats.Read(controller.Engine.Store, controller.Reached, controller.Today);
        w.WriteStartObject("levelList");
        w.WriteBoolean("shown", list.Shown);
        w.WriteNumber("reached", controller.Reached);
        w.WriteNumber("stars", stats.Stars);
        // Ours besides the contract's three.
        w.WriteNumber("won", stats.Won);
        w.WriteNumber("threeStars", stats.ThreeStars);
        w.WriteNumber("pours", stats.Pours);
        w.WriteNumber("offset", list.Offset);
        w.WriteNumber("cells", list.CellsShown);
        if (controller.SessionKind is { } kind) w.WriteString("session", kind);
        else w.WriteNull("session");
        w.WriteNumber("replayLevel", controller.ReplayLevel);
        w.WriteNumber("sessionPours", controller.SessionPours);
        w.WriteEndObject();

        var today = controller.Today;
        // Generates the day's board if it is not cached for this date and colour count, so the
        // dump shows the puzzle even when it has not been started.
        var ids = controller.DailyIds(today);
        w.WriteStartObject("daily");
        w.WriteString("date", DailyStreak.Format(today));
        w.WriteNumber("seed", DailyLevel.Seed(today));
        w.WriteStartArray("tubes");
        foreach (var tube in LevelIds.Decode(ids))
        {
            w.WriteStartArray();
            foreach (var c in tube) w.WriteNumberValue(c);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteBoolean("done", DailyStreak.IsDone(controller.Engine.Store, today));
        w.WriteNumber("streak", stats.Streak);
        w.WriteNumber("best", stats.BestStreak);
        // The stored stars count only once today's puzzle is done; otherwise 0 is written,
        // whatever the key holds.
        w.WriteNumber("stars", DailyStreak.IsDone(controller.Engine.Store, today) ? controller.Engine.Store.GetInt(DailyStreak.StarsKey) : 0);
        w.WriteEndObject();
    }

    private static Button CornerButtonAt(SceneObject canvas, Engine engine, string name, Vector2 at)
    {
        var o = Node(name, canvas, at, new Vector2(CornerButton, CornerButton));
        var face = Picture(o, engine.Resources.LoadPicture("UI/button_round"), raycast: true);
        return o.AddComponent(new Button { TargetGraphic = face });
    }

    private static SceneObject BuildPanel(SceneObject canvas, Engine engine, out SceneObject card, out SceneObject viewport,
        out SceneObject content, out Text stats, out Text result, out Button close)
    {
        var res = engine.Resources;
        var panel = new SceneObject("LevelListPanel", canvas);
        Stretch(panel.RectTransform);
        // The dimmed screen takes every tap beside the card; a click on it closes the list, as with the other popups.
        Picture(panel, null, new Color(0.02f, 0.03f, 0.08f, 0.62f), raycast: true);
        panel.AddComponent<DismissArea>();

        card = new SceneObject("Card", panel);
        var rt = card.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = CardSize;
        rt.AnchoredPosition = Vector2.Zero;
        Picture(card, res.LoadPicture("UI/card"), raycast: true);

        // The centre sits at 700 - 20 = 680 and the ribbon is 134 high, so it reaches 747 and
        // stands 47 above the card's top edge.
        var ribbon = Node("Ribbon", card, new Vector2(0, CardSize.Y / 2 - 20), new Vector2(620, 134));
        Picture(ribbon, res.LoadPicture("UI/ribbon"), Accent);
        Label(Node("Title", ribbon, new Vector2(0, 4), new Vector2(580, 110)), "LEVELS", 64, Color.White, shadow: true);

        var closeObj = Node("CloseLevelList", card, new Vector2(CardSize.X / 2 - 70, CardSize.Y / 2 - 70), new Vector2(112, 112));
        var closeFace = Picture(closeObj, res.LoadPicture("UI/circle"), Color.FromHex(0xFF6B6B), raycast: true);
        Picture(Node("Icon", closeObj, Vector2.Zero, new Vector2(72, 72)), res.LoadPicture("UI/icon_close"));
        close = closeObj.AddComponent(new Button { TargetGraphic = closeFace });

        // From here down the card is stacked by hand, measured from its centre: stats 560 to 450,
        // result 445 to 395, view 380 to -544, key hints -593 to -643. Changing one height means
        // shifting its neighbours.
        stats = Label(Node("Stats", card, new Vector2(0, 505), new Vector2(820, 110)), "", 38, Ink);
        result = Label(Node("Result", card, new Vector2(0, 420), new Vector2(820, 50)), "", LevelListPanel.ResultSize, Accent);

        viewport = Node("View", card, new Vector2(0, -82), new Vector2(LevelListPanel.Columns * LevelListPanel.Pitch, ViewHeight));
        Picture(viewport, null, new Color(0.93f, 0.92f, 0.98f, 1f));
        // Clips cells scrolled past the view's edges, while ShowMaskGraphic keeps the pale
        // backdrop drawn behind them.
        viewport.AddComponent(new Mask { ShowMaskGraphic = true });
        content = Node("Cells", viewport, Vector2.Zero, Vector2.Zero);

        Label(Node("Keys", card, new Vector2(0, -CardSize.Y / 2 + 82), new Vector2(820, 50)),
            "Wheel, drag, arrows, Page Up/Down, Home/End", 30, Soft);
        return panel;
    }

    /// <summary>
    /// Makes a blank, hidden cell; its number, stars and level are not set here.
    /// </summary>
    private static LevelListPanel.Cell MakeCell(SceneObject parent, LevelListPanel list)
    {
        var o = Node("Level_0", parent, Vector2.Zero, new Vector2(LevelListPanel.CellSize, LevelListPanel.CellSize));
        var face = o.AddComponent(new Image { Color = LevelListPanel.CellWon, CornerRadius = 26, RaycastTarget = true });
        var number = Label(Node("Number", o, new Vector2(0, 20), new Vector2(140, 70)), "", 54, Ink);
        var stars = Label(Node("Stars", o, new Vector2(0, -40), new Vector2(140, 40)), "", 32, LevelListPanel.Faint);
        var cell = new LevelListPanel.Cell { Object = o, Face = face, Number = number, Stars = stars };
        var button = o.AddComponent(new Button { TargetGraphic = face });
        // Captures the cell rather than a level number, so the handler stays right whichever level
        // the cell shows when tapped.
        button.OnClick.AddListener(() => list.Tapped(cell));
        o.SetActive(false);
        return cell;
    }

    private static void Stretch(RectTransform rt)
    {
        // With the anchors on the parent's opposite corners, a zero SizeDelta means exactly the
        // parent's size, so the dimming follows the canvas when it is resized.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static SceneObject Node(string name, SceneObject parent, Vector2 position, Vector2 size) => SceneKit.Node(name, parent, position, size);

    /// <summary>
    /// Raycast is off by default, so icons and other decoration leave taps to the face beneath; the
    /// button faces, the dimmed panel and the card ask for it.
    /// </summary>
    private static Image Picture(SceneObject o, Platform.Resources.Picture? sprite, Color? color = null, bool raycast = false) =>
        SceneKit.Picture(o, sprite, color, raycast);

    private static Text Label(SceneObject o, string value, float size, Color? color = null, bool shadow = false) =>
        SceneKit.Label(o, value, size, color, shadow);
}
