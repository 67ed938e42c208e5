using System.Globalization;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;

namespace Vialora.Remote;

/// <summary>Attribution events: never gated, sent through the controller of the given engine.</summary>
public sealed class AttributionEvents : Component
{
    protected override void Awake() => Engine.Parts.Set(this);

    /// <summary>An attribution event with an empty value map.</summary>
    public static void LogEvent(Engine engine, string eventName) => engine.Parts.Get<AttributionEvents>()?.Services.Attribution.Log(eventName, []);

    /// <summary>"level_N" with "level_value" = N as text.</summary>
    public static void LogEventLevel(Engine engine, int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        engine.Parts.Get<AttributionEvents>()?.Services.Attribution.Log("level_" + n, [EventParam.Of("level_value", n)]);
    }
}
