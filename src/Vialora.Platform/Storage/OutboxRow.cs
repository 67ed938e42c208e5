namespace Vialora.Platform.Storage;

/// <summary>
/// One event waiting to be delivered: a unique id (the collector drops a repeat by it), the channel, the name,
/// the parameters as a JSON object text and the wall-clock time it was logged, in nanoseconds since 1970 (UTC).
/// </summary>
public sealed record OutboxRow(string Uid, string Channel, string Name, string Params, long TimeUnixNano);
