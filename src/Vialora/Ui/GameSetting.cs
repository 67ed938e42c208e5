using Vialora.Platform.Scene;
using Vialora.Platform.Storage;

namespace Vialora.Ui;

/// <summary>The sound and vibration switches. Until the settings popup exists they are read from the store with their defaults.</summary>
public sealed class GameSetting : Component
{
    static GameSetting() => ClassState.Register(static () => Instance = null);

    public static GameSetting? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    /// <summary>True while sound is on ("sound" 0).</summary>
    public static bool GetSound() => Prefs.GetInt("sound") == 0;

    /// <summary>True while vibration is on ("vibrate" not 0).</summary>
    public static bool GetVibrate() => Prefs.GetInt("vibrate") != 0;
}
