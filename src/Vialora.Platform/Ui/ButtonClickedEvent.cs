namespace Vialora.Platform.Ui;

/// <summary>The click event of a button; listeners run in the order they were added.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs every listener; one that throws goes to <paramref name="log"/> and the rest still run.</summary>
    public void Invoke(Logging.Logger log)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { log.Exception(e); }
        }
    }
}
