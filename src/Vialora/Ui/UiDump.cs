using System.Text.Json;
using Vialora.Platform;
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
            w.WriteBoolean("Setting", game.PopupSetting?.ActiveSelf ?? false);
            w.WriteBoolean("Shop", game.PopupShop?.ActiveSelf ?? false);
            w.WriteBoolean("Rate", game.PopupRate?.ActiveSelf ?? false);
            w.WriteBoolean("Policy", game.PopupPolicy?.ActiveSelf ?? false);
            w.WriteBoolean("BG", game.PopupBackground?.ActiveSelf ?? false);
            w.WriteBoolean("Offer", game.VideoOffer?.Shown ?? false);
            w.WriteEndObject();
        }

        if (engine.Parts.Get<GameSetting>() is { } s)
        {
            w.WriteStartObject("settings");
            w.WriteBoolean("sound", GameSetting.GetSound(engine));
            w.WriteBoolean("vibrate", GameSetting.GetVibrate(engine));
            w.WriteBoolean("xSound", s.SoundOff?.ActiveSelf ?? false);
            w.WriteBoolean("xVibrate", s.VibrateOff?.ActiveSelf ?? false);
            w.WriteBoolean("symbols", Desktop.ColourSymbols.IsOn(engine.Store));
            w.WriteBoolean("telemetry", AnalyticsSwitch.IsOn(engine.Store));
            w.WriteEndObject();
        }

        if (engine.Parts.Get<ContentThemeController>() is { } theme)
        {
            w.WriteStartObject("shop");
            var tab = engine.Parts.Get<PopupShopTab>();
            w.WriteNumber("tab", tab?.TabNumber ?? -1);
            w.WriteString("title", tab?.TitleShop?.Value ?? "");
            w.WriteNumber("theme", theme.ImgIndex);
            w.WriteNumber("skin", engine.ChosenTubeSkin);
            w.WriteString("background", theme.Bg?.Sprite?.Path ?? "");
            w.WriteEndObject();
        }

        if (engine.Parts.Get<PopupTutorial>() is { } tut)
        {
            w.WriteStartObject("tutorial");
            w.WriteNumber("level", TutorialShown(engine));
            w.WriteBoolean("hand", tut.Hand?.ActiveInHierarchy ?? false);
            w.WriteBoolean("hand10", tut.HandLv10?.ActiveInHierarchy ?? false);
            w.WriteBoolean("panel", tut.Panel?.ActiveInHierarchy ?? false);
            w.WriteNumber("mask", tut.Mask?.Transform.LocalScale.X ?? 0);
            w.WriteString("tapTarget", tut.TubeA is { ActiveInHierarchy: true } ? "Tube_A" : tut.TubeB is { ActiveInHierarchy: true } ? "Tube_B" : "");
            w.WriteEndObject();
        }
    }
}
