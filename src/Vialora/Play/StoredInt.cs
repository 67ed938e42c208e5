using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.Play;

/// <summary>
/// Stored integers the game builds boards and titles from: a value outside what the game can use safely
/// reads as the fallback, with one Warning per key and value in a run.
/// </summary>
public static class StoredInt
{
    private static readonly HashSet<(string Key, int Value)> Warned = new();

    static StoredInt() => ClassState.Register(static () => Warned.Clear());

    public static int Read(Engine engine, string key, int min, int max, int fallback)
    {
        var value = engine.Store.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        if (Warned.Add((key, value))) engine.Logger.Warning($"stored {key} {value} is out of range ({min} to {max}); {fallback} is used");
        return fallback;
    }
}
