namespace Vialora.Platform;

/// <summary>
/// The single-instance parts of one engine, found by type: a part adds itself when it wakes and leaves when it is
/// taken out, so two engines in one process never see each other's parts. Main thread.
/// </summary>
public sealed class EngineParts
{
    private readonly Dictionary<Type, object> _parts = new();

    /// <summary>The part of type <typeparamref name="T"/>, or null when none is up.</summary>
    public T? Get<T>() where T : class => _parts.TryGetValue(typeof(T), out var p) ? (T)p : null;

    /// <summary>Makes <paramref name="part"/> the one of its type, replacing any other.</summary>
    public void Set<T>(T part) where T : class => _parts[typeof(T)] = part;

    /// <summary>Makes <paramref name="part"/> the one of its type unless one is already up; returns the one kept.</summary>
    public T SetIfAbsent<T>(T part) where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var p)) return (T)p;
        _parts[typeof(T)] = part;
        return part;
    }

    /// <summary>Takes <paramref name="part"/> out if it is still the one of its type; a newer one stays.</summary>
    public void Remove<T>(T part) where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var p) && ReferenceEquals(p, part)) _parts.Remove(typeof(T));
    }
}
