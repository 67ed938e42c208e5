using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Ui;

namespace Vialora.Play;

public sealed partial class GameController
{
    public SceneObject? PopupBackground;
    public RectTransform? CanvasGame;
    /// <summary>Base slide time of a popup, seconds; also how long the dimming stays after a close.</summary>
    public float AnimDuration = 0.5f;
    public Ease AnimEase = Ease.OutCubic;

    // Hidings of the dimming background asked for by closes and not yet run (unscaled clock).
    private readonly List<Tween> _pendingHides = new();
    /// <summary>Slides a popup up to the centre (<paramref name="moveUp"/>) or down below the screen, in AnimDuration + time seconds.</summary>
    public void Popup(RectTransform recPopup, bool moveUp, float time)
    {
        var tweens = GameObject.Engine.Tweens;
        // A new slide replaces a running one, so a close that is overtaken cannot hide the popup afterwards.
        tweens.Kill(recPopup);
        if (moveUp)
        {
            // An open overrides the hiding of the background that an earlier close asked for.
            CancelPendingHides();
            recPopup.GameObject.ControlsInert = false;
            SetDimCatchesTaps(true);
            PopupBackground?.SetActive(true);
            recPopup.GameObject.SetActive(true);
            tweens.AnchorMove(recPopup, Vector2.Zero, AnimDuration + time).SetEase(AnimEase);
            return;
        }
        var h = CanvasGame?.Size.Y ?? Canvas.Height;
        var popup = recPopup.GameObject;
        // Every control on it is left with it, not only its action buttons (shop cells, settings switches).
        if (popup.ActiveSelf) popup.ControlsInert = true;
        tweens.AnchorMove(recPopup, new Vector2(0, -h), AnimDuration + time).SetEase(AnimEase)
            .OnComplete(() =>
            {
                popup.ControlsInert = false;
                popup.SetActive(false);
            });
    }

    private void Slide(SceneObject? popup, bool moveUp, float time)
    {
        if (popup != null) Popup(popup.RectTransform, moveUp, time);
    }

    public void Setting() => Slide(PopupSetting, true, -0.175f);

    public void Rate()
    {
        Slide(PopupSetting, false, 0);
        Slide(PopupRate, true, 0);
    }

    public void Policy()
    {
        Slide(PopupSetting, false, 0);
        Slide(PopupPolicy, true, 0);
    }

    public void Shop()
    {
        Slide(PopupSetting, false, 0);
        Slide(PopupShop, true, 0);
    }

    public void RateNow()
    {
        Slide(PopupRate, false, 0);
        CancelPendingHides();
        PopupBackground?.SetActive(false);
        GameObject.Engine.Device.OpenUrl(StoreLink.Url, () => NoBrowser(PopupRate, StoreLink.Url));
    }

    /// <summary>The policy popup's link to the whole policy online.</summary>
    public void OpenPrivacyPage() => GameObject.Engine.Device.OpenUrl(PrivacyLink.Url, () => NoBrowser(PopupPolicy, PrivacyLink.Url));

    // No browser took the address: its popup shows it (coming back up if it went), so the tap is not lost.
    private void NoBrowser(SceneObject? popup, string url)
    {
        if (popup?.GetComponent<LinkNote>() is not { } note) return;
        note.Show(url);
        Slide(popup, true, 0);
    }

    public void ClosePopup(string? popupName)
    {
        var popup = popupName switch
        {
            "Setting" => PopupSetting,
            "Shop" => PopupShop,
            "Rate" => PopupRate,
            "Policy" => PopupPolicy,
            _ => null,
        };
        Slide(popup, false, 0);
        // The dim lingers as the popup goes, but what shows through it is the game again: taps reach it.
        SetDimCatchesTaps(false);
        var bg = PopupBackground;
        Tween? hide = null;
        hide = GameObject.Engine.Tweens.DelayedCall(AnimDuration, () =>
        {
            _pendingHides.Remove(hide!);
            bg?.SetActive(false);
        }, unscaledTime: true);
        _pendingHides.Add(hide);
    }

    private void SetDimCatchesTaps(bool on)
    {
        if (PopupBackground?.GetComponent<Graphic>() is { } dim) dim.RaycastTarget = on;
    }

    private void CancelPendingHides()
    {
        foreach (var t in _pendingHides) t.Kill();
        _pendingHides.Clear();
    }

    public void DestroyTut() => Engine.Parts.Get<PopupTutorial>()?.ScaleMask(true);

    /// <summary>Shows or hides the tutorial for the level starting now; run first by every level start.</summary>
    public void ActivePopupTutorial()
    {
        PopupTutorial ??= Engine.Parts.Get<PopupTutorial>();
        if (PopupTutorial == null) return;
        if (Session != null)
        {
            PopupTutorial.GameObject.SetActive(false);
            return;
        }
        var shown = CurrentLevel + 1;
        if (shown <= 2)
        {
            PopupTutorial.GameObject.SetActive(true);
            PopupTutorial.SetActiveTutorial(shown);
        }
        else if (Engine.Store.GetInt("CurrentLevel") == 9 && Engine.Store.GetInt("UserClickMoreTubeLv10") != 1)
        {
            PopupTutorial.GameObject.SetActive(true);
            PopupTutorial.SetActiveTutorial(10);
        }
        else
        {
            PopupTutorial.GameObject.SetActive(false);
        }
    }
}
