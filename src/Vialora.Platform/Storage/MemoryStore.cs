namespace Vialora.Platform.Storage;

/// <summary>A store that lives only as long as the process; for tests and as the fallback of last resort.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public IReadOnlyList<KeyValuePair<string, object>> All() => _values.ToList();
    public EventOutbox Outbox { get; } = new();
    public void Commit() => Outbox.ChangesSaved();
    public void Dispose() { }
}
