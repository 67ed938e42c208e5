namespace Vialora.Platform.Logging;

public enum LogType { Log, Warning, Error, Assert, Exception }
