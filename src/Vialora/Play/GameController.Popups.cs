using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Ui;

namespace Vialora.Play;

public sealed partial class GameController
{
    public SceneObject? BG_Popup;
    public RectTransform? canvasGame;
    /// <summary>Base slide time of a popup, seconds; also how long the dimming stays after a close.</summary>
    public float animDuration = 0.5f;
    public Ease animEase = Ease.OutCubic;

    // Hidings of the dimming background asked for by closes and not yet run (unscaled clock).
    private readonly List<Tween> _pendingHides = new();

    /// <summary>Slides a popup up to the centre (<paramref name="moveUp"/>) or down below the screen, in animDuration + time seconds.</summary>
    public void Popup(RectTransform rec_popup, bool moveUp, float time)
    {
        var tweens = GameObject.Engine.Tweens;
        // A new slide replaces a running one, so a close that is overtaken cannot hide the popup afterwards.
        tweens.Kill(rec_popup);
        if (moveUp)
        {
            // An open overrides the hiding of the background that an earlier close asked for.
            CancelPendingHides();
            BG_Popup?.SetActive(true);
            rec_popup.GameObject.SetActive(true);
            tweens.AnchorMove(rec_popup, Vector2.Zero, animDuration + time).SetEase(animEase);
            return;
        }
        var h = canvasGame?.Size.Y ?? Canvas.Height;
        tweens.AnchorMove(rec_popup, new Vector2(0, -h), animDuration + time).SetEase(animEase)
            .OnComplete(() => rec_popup.GameObject.SetActive(false));
    }

    private void Slide(SceneObject? popup, bool moveUp, float time)
    {
        if (popup != null) Popup(popup.RectTransform, moveUp, time);
    }

    public void Setting() => Slide(popupSetting, true, -0.175f);

    public void Rate()
    {
        Slide(popupSetting, false, 0);
        Slide(popupRate, true, 0);
    }

    public void Policy()
    {
        Slide(popupSetting, false, 0);
        Slide(popupPolicy, true, 0);
    }

    public void Shop()
    {
        Slide(popupSetting, false, 0);
        Slide(popupShop, true, 0);
    }

    public void RateNow()
    {
        Slide(popupRate, false, 0);
        CancelPendingHides();
        BG_Popup?.SetActive(false);
        GameObject.Engine.Device.OpenUrl(StoreLink.Url, () => NoBrowser(popupRate, StoreLink.Url));
    }

    /// <summary>The policy popup's link to the whole policy online.</summary>
    public void OpenPrivacyPage() => GameObject.Engine.Device.OpenUrl(PrivacyLink.Url, () => NoBrowser(popupPolicy, PrivacyLink.Url));

    // No browser took the address: its popup shows it (coming back up if it went), so the tap is not lost.
    private void NoBrowser(SceneObject? popup, string url)
    {
        if (popup?.GetComponent<LinkNote>() is not { } note) return;
        note.Show(url);
        Slide(popup, true, 0);
    }

    public void ClosePopup(string? popup_name)
    {
        var popup = popup_name switch
        {
            "Setting" => popupSetting,
            "Shop" => popupShop,
            "Rate" => popupRate,
            "Policy" => popupPolicy,
            _ => null,
        };
        Slide(popup, false, 0);
        var bg = BG_Popup;
        Tween? hide = null;
        hide = GameObject.Engine.Tweens.DelayedCall(animDuration, () =>
        {
            _pendingHides.Remove(hide!);
            bg?.SetActive(false);
        }, unscaledTime: true);
        _pendingHides.Add(hide);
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
        popupTutorial ??= Engine.Parts.Get<PopupTutorial>();
        if (popupTutorial == null) return;
        if (Session != null)
        {
            popupTutorial.GameObject.SetActive(false);
            return;
        }
        var shown = CurrentLevel + 1;
        if (shown <= 2)
        {
            popupTutorial.GameObject.SetActive(true);
            popupTutorial.SetActiveTutorial(shown);
        }
        else if (Engine.Store.GetInt("CurrentLevel") == 9 && Engine.Store.GetInt("UserClickMoreTubeLv10") != 1)
        {
            popupTutorial.GameObject.SetActive(true);
            popupTutorial.SetActiveTutorial(10);
        }
        else
        {
            popupTutorial.GameObject.SetActive(false);
        }
    }
}
