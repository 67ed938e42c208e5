namespace Vialora.Platform.Services;

/// <summary>
/// One outside event channel (analytics, social app events or attribution). Main thread only; returns at once,
/// delivery is the sink's business. A sink whose collection is off drops what it is given.
/// </summary>
public interface IEventSink
{
    string Channel { get; }

    void Log(string name, IReadOnlyList<EventParam> parameters);

    /// <summary>The analytics service's collection switch; the other channels collect from the start.</summary>
    void SetCollectionEnabled(bool enabled);
}
