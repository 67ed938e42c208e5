using Vialora.Platform.Storage;

namespace Vialora.Ui;

/// <summary>The player's analytics switch, stored under "telemetry": 1 on (also when missing), 0 off.</summary>
public static class AnalyticsSwitch
{
    public const string Key = Platform.Services.TelemetrySwitch.Key;

    public static bool Enabled
    {
        get => Prefs.GetInt(Key, 1) != 0;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}
