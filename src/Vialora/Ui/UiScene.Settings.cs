using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

public sealed partial class UiScene
{
    private static readonly Vector2 SettingSize = new(900, 1040);

    private SceneObject BuildSettings(SceneObject state)
    {
        var popup = Popup("PopupSetting", SettingSize, "SETTINGS", out _);
        CloseButton(popup, "CloseSetting", SettingSize);

        var sound = Switch(popup, "Sound", new Vector2(-318, 200), "icon_sound", "SOUND", out var xSound);
        var vibrate = Switch(popup, "Vibrate", new Vector2(-106, 200), "icon_vibrate", "VIBRATE", out var xVibrate);
        var telemetry = Switch(popup, "Telemetry", new Vector2(106, 200), "icon_telemetry", "ANALYTICS", out var xTelemetry);
        var symbols = Switch(popup, "Symbols", new Vector2(318, 200), "icon_symbols", "SYMBOLS", out var xSymbols);
        symbols.GameObject.AddComponent(new Desktop.SymbolsSwitch { OffMark = xSymbols });

        var rate = PillButton(popup, "Rate", new Vector2(0, -120), new Vector2(600, 150), "RATE US", Color.FromHex(0xFFB300));
        rate.GameObject.AddComponent(new ActionButton { Action = ButtonAction.Rate });
        var policy = PillButton(popup, "Policy", new Vector2(0, -300), new Vector2(600, 150), "PRIVACY POLICY", Color.FromHex(0x26A69A), 44);
        policy.GameObject.AddComponent(new ActionButton { Action = ButtonAction.Policy });
        Label(Node("Version", popup, new Vector2(0, -450), new Vector2(840, 60)), $"Vialora {Platform.BuildVersion.Text} · every theme and tube is free", 30, Soft);

        // The settings live with the scene, so the cues obey them before the popup is ever opened.
        var settings = state.AddComponent(new GameSetting { SoundOff = xSound, VibrateOff = xVibrate, TelemetryOff = xTelemetry });
        sound.OnClick.AddListener(settings.OnClickSound);
        vibrate.OnClick.AddListener(settings.OnClickVibrate);
        telemetry.OnClick.AddListener(settings.OnClickTelemetry);
        return popup;
    }

    /// <summary>A round switch with its icon, its label below and its off mark over it.</summary>
    private Button Switch(SceneObject popup, string name, Vector2 at, string icon, string label, out SceneObject offMark)
    {
        // Four across the card: 190 wide, 212 apart.
        var o = Node(name, popup, at, new Vector2(190, 190));
        var face = Picture(o, _res.LoadPicture("UI/button_round"), raycast: true);
        Picture(Node("Icon", o, new Vector2(0, 6), new Vector2(108, 108)), _res.LoadPicture("UI/" + icon), Accent);
        offMark = Node("X" + name, o, new Vector2(0, 6), new Vector2(130, 130));
        Picture(offMark, _res.LoadPicture("UI/off_mark"));
        Label(Node("Label", popup, at - new Vector2(0, 135), new Vector2(210, 60)), label, 32, Ink);
        return o.AddComponent(new Button { TargetGraphic = face });
    }
}
