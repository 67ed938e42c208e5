namespace Vialora.Remote;

/// <summary>Attribution events. No attribution service is wired yet: nothing is sent.</summary>
public static class AppsFlyerController
{
    public static void LogEvent(string eventName) { }

    public static void LogEventLevel(int level) { }
}
