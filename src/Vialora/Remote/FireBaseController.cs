using Vialora.Platform.Scene;

namespace Vialora.Remote;

/// <summary>Remote values and analytics. Analytics stays closed (nothing is sent) until the service is brought up.</summary>
public sealed class FireBaseController : Component
{
    static FireBaseController() => ClassState.Register(static () =>
    {
        finishInitFirebase = false;
        game_play_level_logevent_name_value = 256;
    });

    public static bool finishInitFirebase;
    public static long game_play_level_logevent_name_value = 256;

    public static void LogEvent(string eventName)
    {
        if (!finishInitFirebase) return;
    }

    public static void LogEvent(string eventName, string paramName, int paramValue)
    {
        if (!finishInitFirebase) return;
    }
}
