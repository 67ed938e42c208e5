using System.Numerics;
using Vialora.BallSort;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Scenes;

/// <summary>
/// Switches between the liquid puzzle and the ball-sort screen. The play screen stays live underneath (its
/// pours run on), hidden by the ball-sort screen's opaque background, so it comes back exactly as it was.
/// The ball-sort screen slides in from the right and back out to it; the switch itself is at once (taps, keys and
/// scripts reach the new screen from the tap on), only the picture moves. Game clock; main thread only.
/// </summary>
public sealed class ScreenSwitch : Component
{
    public const string Play = "play", BallSort = "ballsort";

    public SceneObject BallSortScreen = null!;
    /// <summary>Over the play screen while the ball-sort screen is shown: taps beside the screen sliding in reach nothing.</summary>
    public SceneObject? Cover;

    /// <summary>Seconds the ball-sort screen takes to slide in or out.</summary>
    public const float SlideTime = 0.25f;

    private Tween? _slide;
    private bool _leaving;
    // The screen's hit-tested graphics, switched off while it slides away so the play screen takes the taps.
    private readonly List<Graphic> _quieted = new();

    /// <summary>"play" or "ballsort": the screen shown.</summary>
    public static string Shown(Engine engine) => engine.Parts.Get<ScreenSwitch>() is { BallSortScreen.ActiveSelf: true, _leaving: false } ? BallSort : Play;

    protected override void Awake() => Engine.Parts.Set(this);

    /// <summary>Puts the switch on the play canvas and binds the entry and back buttons.</summary>
    public static ScreenSwitch Wire(SceneObject playCanvas, Button entry, SceneObject ballSortScreen)
    {
        var cover = SceneKit.FullScreen("BallSortCover", playCanvas);
        SceneKit.Picture(cover, null, Color.Clear, raycast: true);
        cover.SetActive(false);
        var s = playCanvas.AddComponent(new ScreenSwitch { BallSortScreen = ballSortScreen, Cover = cover });
        entry.OnClick.AddListener(s.ShowBallSort);
        ballSortScreen.Find("BallBack")?.GetComponent<Button>()?.OnClick.AddListener(s.ShowPlay);
        return s;
    }

    public void ShowBallSort()
    {
        // A leave under way ends first: the screen is put away (its lifted tube lowered) before it comes again.
        if (_leaving) _slide?.Kill(complete: true);
        // The liquid puzzle's selection is dropped, so it is not waiting half-done on the way back.
        if (Engine.Parts.Get<GameController>() is { From: { } selected } game)
        {
            game.ClearCurrent();
            selected.OnSelect = false;
        }
        if (BallSortScreen.ActiveSelf) return;
        if (Cover != null)
        {
            Cover.SetActive(true);
            Cover.Transform.SetAsLastSibling();
        }
        BallSortScreen.SetActive(true);
        Slide(Engine.Screen.Shape.Width, 0f, Ease.OutCubic, null);
    }

    public void ShowPlay()
    {
        if (!BallSortScreen.ActiveSelf || _leaving) return;
        _slide?.Kill(complete: true);
        _leaving = true;
        Cover?.SetActive(false);
        if (BallSortScreen.GetComponent<BallSort.BallSortScreen>() is { } screen) screen.Leaving = true;
        var graphics = new List<Graphic>();
        BallSortScreen.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics)
            if (g.RaycastTarget)
            {
                g.RaycastTarget = false;
                _quieted.Add(g);
            }
        Slide(BallSortScreen.Transform.LocalPosition.X, Engine.Screen.Shape.Width, Ease.InCubic, PutAway);
    }

    private void PutAway()
    {
        BallSortScreen.SetActive(false);
        SetX(0f);
        foreach (var g in _quieted) g.RaycastTarget = true;
        _quieted.Clear();
        _leaving = false;
        if (BallSortScreen.GetComponent<BallSort.BallSortScreen>() is { } screen) screen.Leaving = false;
    }

    private void Slide(float from, float to, Ease ease, Action? done)
    {
        SetX(from);
        _slide = Engine.Tweens.Value(from, to, SlideTime, SetX, this).SetEase(ease);
        if (done != null) _slide.OnComplete(done);
    }

    private void SetX(float x)
    {
        var t = BallSortScreen.Transform;
        t.LocalPosition = t.LocalPosition with { X = x };
    }
}
