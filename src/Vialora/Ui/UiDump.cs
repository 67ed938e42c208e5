using Vialora.Platform;
using System.Text.Json;
using Vialora.Play;

namespace Vialora.Ui;

/// <summary>The screens' sections of the state dump: popups, settings, shop and tutorial. Main thread.</summary>
public static class UiDump
{
    /// <summary>1, 2 or 10 for the tutorial on screen, 0 while the overlay is inactive.</summary>
    public static int TutorialShown(Engine engine) =>
        engine.Parts.Get<PopupTutorial>() is { } t && t.GameObject.ActiveInHierarchy ? t.Level : 0;

    public static void WriteState(Platform.Engine engine, Utf8JsonWriter w)
    {
        var game = engine.Parts.Get<GameController>();
        if (game != null)
        {
            w.WriteStartObject("popups");
            w.WriteBoolean("Setting", game.popupSetting?.ActiveSelf ?? false);
            w.WriteBoolean("Shop", game.popupShop?.ActiveSelf ?? false);
            w.WriteBoolean("Rate", game.popupRate?.ActiveSelf ?? false);
            w.WriteBoolean("Policy", game.popupPolicy?.ActiveSelf ?? false);
            w.WriteBoolean("BG", game.BG_Popup?.ActiveSelf ?? false);
            w.WriteBoolean("Offer", game.videoOffer?.Shown ?? false);
            w.WriteEndObject();
        }

        if (engine.Parts.Get<GameSetting>() is { } s)
        {
            w.WriteStartObject("settings");
            w.WriteBoolean("sound", GameSetting.GetSound(engine));
            w.WriteBoolean("vibrate", GameSetting.GetVibrate(engine));
            w.WriteBoolean("xSound", s.x_sound?.ActiveSelf ?? false);
            w.WriteBoolean("xVibrate", s.x_vibrate?.ActiveSelf ?? false);
            w.WriteBoolean("symbols", Desktop.ColourSymbols.IsOn(engine.Store));
            w.WriteBoolean("telemetry", AnalyticsSwitch.IsOn(engine.Store));
            w.WriteEndObject();
        }

        if (engine.Parts.Get<ContentThemController>() is { } theme)
        {
            w.WriteStartObject("shop");
            var tab = engine.Parts.Get<PopupShopTab>();
            w.WriteNumber("tab", tab?.tab_number ?? -1);
            w.WriteString("title", tab?.title_shop?.Value ?? "");
            w.WriteNumber("theme", theme.img_index);
            w.WriteNumber("skin", engine.ChosenTubeSkin);
            w.WriteString("background", theme.Bg?.Sprite?.Path ?? "");
            w.WriteEndObject();
        }

        if (engine.Parts.Get<PopupTutorial>() is { } tut)
        {
            w.WriteStartObject("tutorial");
            w.WriteNumber("level", TutorialShown(engine));
            w.WriteBoolean("hand", tut.Hand?.ActiveInHierarchy ?? false);
            w.WriteBoolean("hand10", tut.Hand_lv10?.ActiveInHierarchy ?? false);
            w.WriteBoolean("panel", tut.panel?.ActiveInHierarchy ?? false);
            w.WriteNumber("mask", tut.mask?.Transform.LocalScale.X ?? 0);
            w.WriteString("tapTarget", tut.Tube_A is { ActiveInHierarchy: true } ? "Tube_A" : tut.Tube_B is { ActiveInHierarchy: true } ? "Tube_B" : "");
            w.WriteEndObject();
        }
    }
}
