using System.Globalization;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;

namespace Vialora.Remote;

/// <summary>Attribution events: class-wide operations, never gated, sent through the controller of the running scene.</summary>
public sealed class AppsFlyerController : Component
{
    static AppsFlyerController() => ClassState.Register(static () => _instance = null);

    private static AppsFlyerController? _instance;

    protected override void Awake() => _instance = this;

    /// <summary>An attribution event with an empty value map.</summary>
    public static void LogEvent(string eventName) => _instance?.Services.Attribution.Log(eventName, []);

    /// <summary>"level_N" with "level_value" = N as text.</summary>
    public static void LogEventLevel(int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        _instance?.Services.Attribution.Log("level_" + n, [EventParam.Of("level_value", n)]);
    }
}
