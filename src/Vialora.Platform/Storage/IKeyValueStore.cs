namespace Vialora.Platform.Storage;

/// <summary>
/// The persistent settings store: integers and strings by key. Main thread only.
/// Changes are visible at once; <see cref="Commit"/> makes the frame's changes durable.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Every stored value: <see cref="int"/> or <see cref="string"/>, by key, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> All();

    /// <summary>Events waiting for delivery; written with the settings in the same commit.</summary>
    EventOutbox Outbox { get; }

    /// <summary>Writes every change since the last commit (settings and outbox) in one transaction. The host calls it at the end of each frame.</summary>
    void Commit();
}
