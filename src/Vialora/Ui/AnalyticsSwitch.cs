using Vialora.Platform.Storage;

namespace Vialora.Ui;

/// <summary>The player's analytics switch, stored under "telemetry": 1 on (also when missing), 0 off.</summary>
public static class AnalyticsSwitch
{
    public const string Key = Platform.Services.TelemetrySwitch.Key;

    public static bool IsOn(IKeyValueStore store) => store.GetInt(Key, 1) != 0;

    public static void Set(IKeyValueStore store, bool on) => store.SetInt(Key, on ? 1 : 0);
}
