using Vialora.Platform.Services;

namespace Vialora.Tests.Remote;

/// <summary>An event channel that keeps what it is given, in one list shared by the channels of a test.</summary>
internal sealed class RecordingSink(string channel, List<GameEvent> into) : IEventSink
{
    public string Channel => channel;

    public bool Collecting { get; private set; } = channel != GameEvent.Analytics;

    public void Log(string name, IReadOnlyList<EventParam> parameters)
    {
        if (Collecting) into.Add(new GameEvent(channel, name, parameters));
    }

    public void SetCollectionEnabled(bool enabled) => Collecting = enabled;

    /// <summary>"channel name" or "channel name k=v".</summary>
    public static string Describe(GameEvent e) =>
        $"{e.Channel} {e.Name}" + string.Concat(e.Params.Select(p => $" {p.Name}={p.Value}"));
}
