using Raylib_cs;

namespace Vialora.Automation;

/// <summary>
/// Script key names to the names the engine's input uses: raylib's C names without KEY_ (PAGE_UP, KP_0, GRAVE),
/// which is what the window host reports. Any case; "PageUp" as Raylib-cs spells it is taken too, and a lone digit
/// ("1") names its key (ONE).
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, string> ByFolded = Build();

    private static Dictionary<string, string> Build()
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            if (key == KeyboardKey.Null) continue;
            var name = InputName(key);
            map.TryAdd(Fold(name), name);
            map.TryAdd(Fold(key.ToString()), name);
        }
        return map;
    }

    /// <summary>The name the window host gives <paramref name="key"/>.</summary>
    public static string InputName(KeyboardKey key) => Platform.Raylib.KeyNames.InputName(key);

    private static string Fold(string name) => name.Replace("_", "", StringComparison.Ordinal);

    /// <summary>The input name of a key, or null when raylib has no such key.</summary>
    public static string? Normalize(string name)
    {
        if (name.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase)) return null;
        // A digit on its own is the digit key of the top row, as a player reads it on the keyboard.
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return InputName(KeyboardKey.Zero + (name[0] - '0'));
        return ByFolded.GetValueOrDefault(Fold(name));
    }
}
