namespace Vialora.Platform.Services;

/// <summary>The events of this run that reached a channel, oldest first, capped so a long session stays small. Main thread.</summary>
public sealed class EventJournal
{
    public const int Cap = 10_000;

    private readonly Queue<GameEvent> _events = new();

    public IReadOnlyCollection<GameEvent> Events => _events;

    public void Add(GameEvent e)
    {
        if (_events.Count == Cap) _events.Dequeue();
        _events.Enqueue(e);
    }
}
