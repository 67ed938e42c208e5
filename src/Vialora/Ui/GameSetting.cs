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
    public int Sound;
    /// <summary>0 vibration off, anything else on ("vibrate").</summary>
    public int Vibrate;
    public SceneObject? SoundOff;
    public SceneObject? VibrateOff;
    public SceneObject? TelemetryOff;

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
        Sound = Engine.Store.GetInt("sound");
        Vibrate = Engine.Store.GetInt("vibrate");
    }

    public void SetSound(int sound)
    {
        Sound = sound;
        Engine.Store.SetInt("sound", sound);
    }

    public void SetVibrate(int vibrate)
    {
        Vibrate = vibrate;
        Engine.Store.SetInt("vibrate", vibrate);
    }

    /// <summary>True while sound is on. Before the scene's settings exist, the store says.</summary>
    public static bool GetSound(Engine engine) => engine.Parts.Get<GameSetting>() is { } s ? s.Sound == 0 : engine.Store.GetInt("sound") == 0;

    /// <summary>True while vibration is on. Before the scene's settings exist, the store says.</summary>
    public static bool GetVibrate(Engine engine) => engine.Parts.Get<GameSetting>() is { } s ? s.Vibrate != 0 : engine.Store.GetInt("vibrate") != 0;

    public void OnClickSound()
    {
        if (Sound != 0)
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
        if (Vibrate != 0)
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

    private void DisplaySound() => SoundOff?.SetActive(Sound != 0);

    private void DisplayVibrate() => VibrateOff?.SetActive(Vibrate == 0);

    private void DisplayTelemetry() => TelemetryOff?.SetActive(!AnalyticsSwitch.IsOn(Engine.Store));
}
