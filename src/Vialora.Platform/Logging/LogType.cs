namespace Vialora.Platform.Logging;

/// <summary>The levels of the platform log, numbered as the platform has always numbered them.</summary>
public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }
