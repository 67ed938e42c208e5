namespace Vialora.Platform.Logging;

/// <summary>The platform log of the current engine.</summary>
public static class GameLog
{
    private static Logger? Target => Engine.Current?.Logger;

    public static void Log(string message) => Target?.Write(LogType.Log, message, "");
    public static void Warning(string message) => Target?.Write(LogType.Warning, message, "");
    public static void Error(string message) => Target?.Write(LogType.Error, message, "");

    public static void Assert(bool condition, string message)
    {
        if (!condition) Target?.Write(LogType.Assert, message, "");
    }

    public static void Exception(Exception e) =>
        Target?.Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
}
