namespace Vialora.Platform.Services;

/// <summary>A channel that keeps nothing (no telemetry, or a test that does not look).</summary>
public sealed class DroppingEventSink(string channel) : IEventSink
{
    public string Channel => channel;
    public void Log(string name, IReadOnlyList<EventParam> parameters) { }
    public void SetCollectionEnabled(bool enabled) { }
}
