using Vialora.Platform;

namespace Vialora.Play;

/// <summary>
/// Stored integers the game builds boards and titles from: a value outside what the game can use safely
/// reads as the fallback, with one Warning per key and value in a run.
/// </summary>
public static class StoredInt
{
    // The values a game has warned of, kept with that game: a new game warns again.
    private sealed class Warned : HashSet<(string Key, int Value)>;

    public static int Read(Engine engine, string key, int min, int max, int fallback)
    {
        var value = engine.Store.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        var warned = engine.Parts.Get<Warned>() ?? engine.Parts.SetIfAbsent(new Warned());
        if (warned.Add((key, value))) engine.Logger.Warning($"stored {key} {value} is out of range ({min} to {max}); {fallback} is used");
        return fallback;
    }
}
