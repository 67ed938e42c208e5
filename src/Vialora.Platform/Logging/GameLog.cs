namespace Vialora.Platform.Logging;

/// <summary>The platform log of the current engine.</summary>
public static class GameLog
{
    private static Logger? Target => Engine.Current?.Logger;

    public static void Log(string message) => Target?.Write(LogType.Log, message, "");
    public static void Warning(string message) => Target?.Write(LogType.Warning, message, "");
    /// <summary>An error, with the stack of its caller (readers of the log want to know where it came from).</summary>
    public static void Error(string message) => Target?.Write(LogType.Error, message, CallerStack());

    public static void Assert(bool condition, string message)
    {
        if (!condition) Target?.Write(LogType.Assert, message, CallerStack());
    }

    // Starts at the caller, whatever was inlined; method names only, which costs far less than file and line lookups.
    private static string CallerStack()
    {
        if (Engine.Current == null) return "";
        var frames = new System.Diagnostics.StackTrace(0, false);
        var skip = 0;
        while (skip < frames.FrameCount && frames.GetFrame(skip)?.GetMethod()?.DeclaringType == typeof(GameLog)) skip++;
        return new System.Diagnostics.StackTrace(skip, false).ToString().TrimEnd();
    }

    public static void Exception(Exception e) =>
        Target?.Write(LogType.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
}
