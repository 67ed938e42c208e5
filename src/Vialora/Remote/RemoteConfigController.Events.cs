/*
 * Sends events to the analytics service and then the same event to the social SDK. Each LogEvent
 * overload finds the controller in the engine's parts and does nothing unless it is there with
 * AnalyticsReady set. The overloads with no parameter or a single one pass the copy through
 * LogSocialEvent, which looks the controller up again but ignores AnalyticsReady, while the one
 * taking several parameters calls the social service directly. LogFirstTime stands apart and only
 * writes a launch stamp to the store.
 */
using System.Globalization;
using Vialora.Platform;
using Vialora.Platform.Services;

namespace Vialora.Remote;

// The analytics operations: gated on AnalyticsReady, each followed by its social-SDK copy.
public sealed partial class RemoteConfigController
{
    /// <summary>
    /// Changing this text would hide existing stamps, and LogFirstTime would then record a later
    /// launch as the first.
    /// </summary>
    public const string FirstTimeStampKey = "FIRST_TIME_STAMP_KEY";

    public static void LogEvent(Engine engine, string eventName)
    {
        // The pattern fails for a missing controller as well as an unready one. The event is
        // dropped, not queued, so it is not sent once analytics becomes ready.
        if (engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true } fb) return;
        fb.Services.Analytics.Log(eventName, []);
        LogSocialEvent(engine, eventName);
    }

    public static void LogEvent(Engine engine, string eventName, string paramName, string paramValue)
    {
        if (engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true } fb) return;
        fb.Services.Analytics.Log(eventName, [EventParam.Of(paramName, paramValue)]);
        LogSocialEvent(engine, eventName, paramName, paramValue);
    }

    /// <summary>The analytics service takes the integer as 64-bit; the social copy keeps it 32-bit.</summary>
    public static void LogEvent(Engine engine, string eventName, string paramName, int paramValue)
    {
        if (engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true } fb) return;
        fb.Services.Analytics.Log(eventName, [EventParam.Of(paramName, (long)paramValue)]);
        LogSocialEvent(engine, eventName, paramName, paramValue);
    }

    public static void LogEvent(Engine engine, string eventName, string paramName, float paramValue)
    {
        if (engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true } fb) return;
        // Widening keeps the float's exact value, so 0.1f reaches analytics as about
        // 0.100000001490116, while the social copy is built from the float.
        fb.Services.Analytics.Log(eventName, [EventParam.Of(paramName, (double)paramValue)]);
        LogSocialEvent(engine, eventName, paramName, paramValue);
    }

    /// <summary>An event with several parameters, through the same gate, to analytics and the social SDK alike.</summary>
    public static void LogEvent(Engine engine, string eventName, params EventParam[] parameters)
    {
        if (engine.Parts.Get<RemoteConfigController>() is not { AnalyticsReady: true } fb) return;
        fb.Services.Analytics.Log(eventName, parameters);
        fb.Services.Social.Log(eventName, parameters);
    }

    /// <summary>The social SDK's app event only, without the gate.</summary>
    public static void LogSocialEvent(Engine engine, string eventName) => engine.Parts.Get<RemoteConfigController>()?.Services.Social.Log(eventName, []);

    /// <summary>
    /// Called directly, this reaches the social SDK even while AnalyticsReady is false; only a
    /// missing controller stops it.
    /// </summary>
    public static void LogSocialEvent(Engine engine, string eventName, string paramName, string paramValue) =>
        engine.Parts.Get<RemoteConfigController>()?.Services.Social.Log(eventName, [EventParam.Of(paramName, paramValue)]);

    public static void LogSocialEvent(Engine engine, string eventName, string paramName, int paramValue) =>
        engine.Parts.Get<RemoteConfigController>()?.Services.Social.Log(eventName, [EventParam.Of(paramName, paramValue)]);

    public static void LogSocialEvent(Engine engine, string eventName, string paramName, float paramValue) =>
        engine.Parts.Get<RemoteConfigController>()?.Services.Social.Log(eventName, [EventParam.Of(paramName, paramValue)]);

    /// <summary>Stamps the first launch (local date-time in ticks) once; later launches leave it.</summary>
    private void LogFirstTime()
    {
        var store = Engine.Store;
        if (store.GetString(FirstTimeStampKey).Length > 0) return;
        // Ticks are 100 ns steps, about 6 × 10^17 for present-day dates and far beyond 32 bits, so
        // a reader must parse the text as a long. No time zone is stored with it.
        store.SetString(FirstTimeStampKey, Services.WallClock.LocalNow.Ticks.ToString(CultureInfo.InvariantCulture));
    }
}
