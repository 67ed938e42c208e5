using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Play;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>
/// Builds the screens' part of the play scene: the action buttons' actions, the zero-undo bob, the tutorial overlay,
/// the dimming background and the four popups, and the settings and theme state that live with the scene.
/// </summary>
public sealed partial class UiScene
{
    public static readonly Color Accent = Color.FromHex(0x5B4BC4);
    public static readonly Color Ink = Color.FromHex(0x34305A);
    public static readonly Color Soft = Color.FromHex(0x6E6A8C);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.62f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private readonly Engine _engine;
    private readonly ResourceStore _res;
    private readonly SceneObject _canvas;

    public SceneObject Background { get; private set; } = null!;
    public SceneObject PopupSetting { get; private set; } = null!;
    public SceneObject PopupShop { get; private set; } = null!;
    public SceneObject PopupRate { get; private set; } = null!;
    public SceneObject PopupPolicy { get; private set; } = null!;
    public PopupTutorial Tutorial { get; private set; } = null!;
    public VideoOffer Offer { get; private set; } = null!;

    private UiScene(SceneObject canvas, Engine engine)
    {
        _canvas = canvas;
        _engine = engine;
        _res = engine.Resources;
    }

    /// <summary>
    /// Builds everything over what the play screen has so far; run before the play controller exists, whose first
    /// level start shows the tutorial. <paramref name="buttons"/> are the action bar's buttons by name.
    /// </summary>
    public static UiScene Build(SceneObject canvas, Engine engine, IReadOnlyDictionary<string, Button> buttons)
    {
        var ui = new UiScene(canvas, engine);
        ui.BuildAll(buttons);
        return ui;
    }

    /// <summary>Hands the play controller its popups; run once it exists.</summary>
    public void Attach(GameController game)
    {
        game.PopupSetting = PopupSetting;
        game.PopupShop = PopupShop;
        game.PopupRate = PopupRate;
        game.PopupPolicy = PopupPolicy;
        game.PopupBackground = Background;
        game.CanvasGame = _canvas.RectTransform;
        game.PopupTutorial = Tutorial;
        game.VideoOffer = Offer;
    }

    private void BuildAll(IReadOnlyDictionary<string, Button> buttons)
    {
        foreach (var (name, button) in buttons)
            if (Enum.TryParse<ButtonAction>(name, out var action))
                button.GameObject.AddComponent(new ActionButton { Action = action });
        if (_canvas.Find("Win/Next") is { } next) next.AddComponent(new ActionButton { Action = ButtonAction.Next });
        if (buttons.TryGetValue("Undo", out var undo) && undo.GameObject.Find("OnZeroUndo") is { } zero)
        {
            zero.AddComponent(new UndoAds { Duration = 0.5f, Height = 14f, Ease = Ease.InOutSine });
            // The "+" bobs where the count's badge is, which would peek out round it.
            zero.AddComponent(new Replaces { Other = undo.GameObject.Find("Circle") });
        }

        var moreTube = buttons.TryGetValue("MoreTube", out var more) ? more.GameObject : null;
        Tutorial = BuildTutorial(moreTube);

        Background = FullScreen("BG_Popup", _canvas);
        Picture(Background, null, Dim, raycast: true);
        Background.SetActive(false);

        var state = new SceneObject("Screens", _canvas);
        PopupSetting = BuildSettings(state);
        PopupShop = BuildShop(state);
        PopupRate = BuildRate();
        PopupPolicy = BuildPolicy();
        Offer = BuildOffer();
    }

    /// <summary>A popup panel, parked below the screen and closed, with its card and its title ribbon.</summary>
    private SceneObject Popup(string name, Vector2 size, string title, out Text titleText)
    {
        var o = new SceneObject(name, _canvas);
        var rt = o.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Middle;
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(0, -Canvas.Height);
        o.AddComponent<PopupOption>();
        o.AddComponent(new LandscapeScale { Height = size.Y + 90 });
        // The card takes taps, so a tap beside a button never reaches the board below.
        Picture(Node("Card", o, Vector2.Zero, size), _res.LoadPicture("UI/card"), raycast: true);
        var ribbon = Node("Ribbon", o, new Vector2(0, size.Y / 2 - 20), new Vector2(620, 134));
        Picture(ribbon, _res.LoadPicture("UI/ribbon"), Accent);
        titleText = Label(Node("Title", ribbon, new Vector2(0, 4), new Vector2(580, 110)), title, 64, shadow: true);
        o.SetActive(false);
        return o;
    }

    private Button CloseButton(SceneObject popup, string name, Vector2 size)
    {
        var o = Node(name, popup, new Vector2(size.X / 2 - 70, size.Y / 2 - 70), new Vector2(112, 112));
        var face = Picture(o, _res.LoadPicture("UI/circle"), Color.FromHex(0xFF6B6B), raycast: true);
        Picture(Node("Icon", o, Vector2.Zero, new Vector2(72, 72)), _res.LoadPicture("UI/icon_close"));
        var b = o.AddComponent(new Button { TargetGraphic = face });
        o.AddComponent(new ActionButton { Action = System.Enum.Parse<ButtonAction>(name) });
        return b;
    }

    private Button PillButton(SceneObject parent, string name, Vector2 at, Vector2 size, string label, Color color, float fontSize = 48)
    {
        var o = Node(name, parent, at, size);
        var face = Picture(o, _res.LoadPicture("UI/pill"), color, raycast: true);
        Label(Node("Label", o, new Vector2(0, 4), size - new Vector2(60, 30)), label, fontSize, shadow: true);
        return o.AddComponent(new Button { TargetGraphic = face });
    }

    // Small builders in canvas units with y up, as the play screen's.
    private static SceneObject Node(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.RectTransform;
        rt.Pivot = pivot ?? Middle;
        rt.SizeDelta = size;
        rt.LocalPosition = new Vector3(position, 0);
        return o;
    }

    private static SceneObject FullScreen(string name, SceneObject parent) => Scenes.SceneKit.FullScreen(name, parent);

    private static Image Picture(SceneObject o, Picture? sprite, Color? color = null, bool raycast = false) =>
        o.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = raycast });

    private static Text Label(SceneObject o, string value, float size, Color? color = null, bool shadow = false,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        o.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = color ?? Color.White,
            Alignment = alignment,
            ShadowColor = shadow ? new Color(0.05f, 0.05f, 0.15f, 0.45f) : Color.Clear,
            ShadowOffset = shadow ? 4f : 0f,
        });
}
