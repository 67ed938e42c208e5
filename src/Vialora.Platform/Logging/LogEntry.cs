namespace Vialora.Platform.Logging;

/// <summary>One line of the platform log; <see cref="Stack"/> is set for exceptions.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string Stack, double RealTime);
