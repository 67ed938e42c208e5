using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;

namespace Vialora.Ui;

/// <summary>
/// The sound and vibration switches of the settings popup, and the analytics switch beside them. Lives with the
/// scene (not the popup), so the cues read the stored choices from the first level on. Main thread only.
/// </summary>
public sealed class GameSetting : Component
{
    /// <summary>0 sound on, anything else off ("sound").</summary>
    public int sound_;
    /// <summary>0 vibration off, anything else on ("vibrate").</summary>
    public int vibrate_;
    public SceneObject? x_sound;
    public SceneObject? x_vibrate;
    public SceneObject? x_telemetry;

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        GetData();
        DisplaySound();
        DisplayVibrate();
        DisplayTelemetry();
    }

    private void GetData()
    {
        sound_ = Engine.Store.GetInt("sound");
        vibrate_ = Engine.Store.GetInt("vibrate");
    }

    public void SetSound(int sound)
    {
        sound_ = sound;
        Engine.Store.SetInt("sound", sound);
    }

    public void SetVibrate(int vibrate)
    {
        vibrate_ = vibrate;
        Engine.Store.SetInt("vibrate", vibrate);
    }

    /// <summary>True while sound is on. Before the scene's settings exist, the store says.</summary>
    public static bool GetSound(Engine engine) => engine.Parts.Get<GameSetting>() is { } s ? s.sound_ == 0 : engine.Store.GetInt("sound") == 0;

    /// <summary>True while vibration is on. Before the scene's settings exist, the store says.</summary>
    public static bool GetVibrate(Engine engine) => engine.Parts.Get<GameSetting>() is { } s ? s.vibrate_ != 0 : engine.Store.GetInt("vibrate") != 0;

    public void OnClickSound()
    {
        if (sound_ != 0)
        {
            SetSound(0);
            UiEvents.Log(Engine, "Sound_On");
        }
        else
        {
            SetSound(1);
            UiEvents.Log(Engine, "Sound_Off");
        }
        DisplaySound();
    }

    public void OnClickVibrate()
    {
        if (vibrate_ != 0)
        {
            SetVibrate(0);
            UiEvents.Log(Engine, "Vibrate_Off");
        }
        else
        {
            UiEvents.Log(Engine, "Vibrate_On");
            GameObject.Engine.Device.Vibrate(20);
            SetVibrate(1);
        }
        DisplayVibrate();
    }

    /// <summary>Analytics on or off; the switch itself sends nothing.</summary>
    public void OnClickTelemetry()
    {
        AnalyticsSwitch.Set(Engine.Store, !AnalyticsSwitch.IsOn(Engine.Store));
        DisplayTelemetry();
    }

    private void DisplaySound() => x_sound?.SetActive(sound_ != 0);

    private void DisplayVibrate() => x_vibrate?.SetActive(vibrate_ == 0);

    private void DisplayTelemetry() => x_telemetry?.SetActive(!AnalyticsSwitch.IsOn(Engine.Store));
}
