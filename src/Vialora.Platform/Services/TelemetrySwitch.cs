using Vialora.Platform.Storage;

namespace Vialora.Platform.Services;

/// <summary>
/// The player's choice on analytics: the stored setting "telemetry" (1 on, 0 off; absent reads as on), or
/// --no-telemetry, which turns it off for the run whatever is stored. Read at every use, so a switch in the
/// settings takes effect in the same frame. Main thread.
/// </summary>
public sealed class TelemetrySwitch(bool forcedOff = false) : IEngineService
{
    public const string Key = "telemetry";

    private IKeyValueStore? _store;

    public bool ForcedOff => forcedOff;

    public void Attach(Engine engine) => _store = engine.Store;

    public bool Enabled => !forcedOff && (_store?.GetInt(Key, 1) ?? 1) != 0;
}
