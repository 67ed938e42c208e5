using System.Numerics;
using Vialora.Platform.Input;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Ui;

namespace Vialora.Desktop;

/// <summary>
/// The keyboard: tube keys, undo, retry (asks once when pours were made), next level, Escape, hint, colour
/// symbols, fullscreen and the key list. While a popup is open only the keys for the popup and the window act.
/// Main thread only.
/// </summary>
public sealed class KeyboardControl : Component
{
    public const float AskSeconds = 3f;

    // Scene-set references.
    public Dictionary<string, Button> Buttons = new();
    public Button NextButton = null!;
    public HintController Hints = null!;
    public ColourSymbols Symbols = null!;
    public SceneObject Overlay = null!;
    public SceneObject Toast = null!;
    public Text ToastText = null!;
    public SceneObject LabelLayer = null!;
    public List<Text> Labels = new();
    public Func<SceneObject, Text> MakeLabel = null!;

    private double _askedUntil = double.NegativeInfinity;
    private double _toastUntil = double.NegativeInfinity;

    public bool OverlayShown => Overlay.ActiveSelf;
    public bool RetryAsked => GameObject.Engine.Clock.UnscaledTime < _askedUntil;
    public bool LabelsShown => LabelLayer.ActiveSelf;

    private InputState Input => GameObject.Engine.Input;

    protected override void Update()
    {
        var now = GameObject.Engine.Clock.UnscaledTime;
        if (Toast.ActiveSelf && now >= _toastUntil) Toast.SetActive(false);
        if (Engine.Parts.Get<GameController>() is not { } gc) return;
        // The ball-sort screen lies over the play screen: only the window's keys act there.
        var onPlay = Scenes.ScreenSwitch.Shown(Engine) == Scenes.ScreenSwitch.Play;
        foreach (var key in Input.KeysPressed) Handle(gc, key.ToUpperInvariant(), onPlay);
    }

    protected override void LateUpdate()
    {
        if (Engine.Parts.Get<GameController>() is not { } gc) return;
        var show = Input.KeyboardLastUsed && Scenes.ScreenSwitch.Shown(Engine) == Scenes.ScreenSwitch.Play && !gc.IsPlacing && gc.ActiveTubes.Count > 0 && !gc.Win.ActiveSelf && PopupQuery.Topmost(gc) == null
            && gc.VideoOffer is not { Shown: true };
        if (LabelLayer.ActiveSelf != show) LabelLayer.SetActive(show);
        if (show) PlaceLabels(gc);
    }

    private bool Held(string a, string b) => Input.GetKey(a) || Input.GetKey(b);

    private void Handle(GameController gc, string key, bool onPlay)
    {
        var ctrl = Held("LEFT_CONTROL", "RIGHT_CONTROL");
        var alt = Held("LEFT_ALT", "RIGHT_ALT");
        var enter = key is "ENTER" or "KP_ENTER";

        // The window's own keys work everywhere.
        if (key == "F11" || (alt && enter))
        {
            GameObject.Engine.Screen.FullscreenToggles++;
            return;
        }
        if (!onPlay) return;
        // The card before a video answers Enter and Escape only.
        if (gc.VideoOffer is { Shown: true } offer)
        {
            if (enter) offer.Accept();
            else if (key == "ESCAPE") offer.Decline();
            return;
        }
        if (key == "F1")
        {
            Overlay.SetActive(!Overlay.ActiveSelf);
            return;
        }
        if (key == "ESCAPE")
        {
            Escape(gc);
            return;
        }
        // An open popup keeps the other keys from the board behind it.
        if (PopupQuery.Topmost(gc) != null) return;
        if (gc.Win.ActiveSelf)
        {
            if (!enter && key != "SPACE") return;
            // From the panel's first frame: a next button still to come in is put in place and pressed.
            if (!NextButton.IsActiveAndEnabled) gc.Win.GetComponent<WinPraise>()?.ShowNextNow();
            NextButton.Press();
            return;
        }
        switch (key)
        {
            case "Z" when ctrl:
            case "BACKSPACE":
                Press("Undo");
                return;
            case "R" when !ctrl:
                Retry(gc);
                return;
            case "H":
                if (Buttons.TryGetValue("Hint", out var hint)) hint.Press();
                else Hints.RequestHint();
                return;
            case "S":
                Symbols.Toggle();
                ShowToast(Symbols.On ? "Colour symbols on" : "Colour symbols off");
                return;
        }
        if (ctrl || alt) return;
        // While a board is laid out its keys already name its places: the tap is kept for the tube to come.
        var index = TubeKeys.IndexOf(key, gc.TubeCount, gc.GridLayoutGroup.ConstraintCount);
        if (index < 0) return;
        if (index >= gc.ActiveTubes.Count)
        {
            gc.ClickPlace(index);
            return;
        }
        // A tube's key is a tap on the tube: whatever a tap there would reach (the tutorial's tap target over it)
        // takes it; a tube away on a pour takes it at home and keeps it for when it is back.
        GameObject.Engine.TapAt(gc.ActiveTubes[index].TapPoint);
    }

    private void Escape(GameController gc)
    {
        if (Overlay.ActiveSelf)
        {
            Overlay.SetActive(false);
            return;
        }
        if (PopupQuery.Topmost(gc) is { } popup)
        {
            if (!PopupQuery.Close(popup)) Engine.Logger.Log($"popup {popup.Name} has no close button");
            return;
        }
        // The extra-tube tutorial's spotlight goes as its "no thanks" button sends it.
        if (gc.PopupTutorial is { } tutorial && tutorial.GameObject.Find("DestroyTut") is { ActiveInHierarchy: true } noThanks
            && noThanks.GetComponent<Button>() is { } b && b.Press())
            return;
        if (RetryAsked)
        {
            _askedUntil = double.NegativeInfinity;
            Toast.SetActive(false);
            return;
        }
        // A lifted tube sinks back, as a second tap on it does.
        if (gc.From is { } selected && !gc.Win.ActiveSelf) gc.ClickTube(selected);
    }

    private void Retry(GameController gc)
    {
        var now = GameObject.Engine.Clock.UnscaledTime;
        if (gc.PreviousState.Levels.Count > 0 && now >= _askedUntil)
        {
            _askedUntil = now + AskSeconds;
            ShowToast("Press R again to start the level over");
            return;
        }
        _askedUntil = double.NegativeInfinity;
        Toast.SetActive(false);
        Press("Retry");
    }

    private void Press(string name)
    {
        if (Buttons.TryGetValue(name, out var b)) b.Press();
    }

    private void ShowToast(string text)
    {
        ToastText.Value = text;
        Toast.SetActive(true);
        _toastUntil = GameObject.Engine.Clock.UnscaledTime + AskSeconds;
    }

    // Each label sits under its tube's home place, so a lifted or pouring tube keeps its key in view.
    private void PlaceLabels(GameController gc)
    {
        var tubes = gc.ActiveTubes;
        while (Labels.Count < tubes.Count) Labels.Add(MakeLabel(LabelLayer));
        var scale = gc.TubeParent.LocalScale.X;
        var cols = gc.GridLayoutGroup.ConstraintCount;
        var parent = gc.TubeParent;
        for (var i = 0; i < Labels.Count; i++)
        {
            var badge = Labels[i].GameObject.Parent!;
            var key = i < tubes.Count ? TubeKeys.For(i, tubes.Count, cols) : null;
            badge.SetActive(key != null);
            if (key == null) continue;
            Labels[i].Value = key.Value.Label;
            var home = parent.TransformPoint(new Vector2(tubes[i].RightLocalPosition.X, tubes[i].RightLocalPosition.Y));
            badge.Transform.LocalPosition = new Vector3(home.X, home.Y - 318 * scale, 0);
            var k = Math.Clamp(scale, 0.55f, 1f);
            badge.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }
}
