using Vialora.Platform.Logging;

namespace Vialora.DevTools;

/// <summary>One message the console captured, as the platform log gave it.</summary>
public readonly record struct Log(string Message, string StackTrace, LogType Type);
