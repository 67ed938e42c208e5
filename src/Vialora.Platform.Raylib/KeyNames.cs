using System.Text;
using Raylib_cs;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Raylib's own key names without KEY_ (PAGE_UP, KP_0, LEFT_SHIFT), as the engine's input expects them, and the
/// script's key names mapped to them: any case, with or without underscores ("PageUp" as Raylib-cs spells it too),
/// and a lone digit ("1") for its key (ONE).
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<KeyboardKey, string> Names = Build();
    private static readonly Dictionary<string, string> ByFolded = BuildFolded();

    private static Dictionary<string, string> BuildFolded()
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, name) in Names)
        {
            map.TryAdd(Fold(name), name);
            map.TryAdd(Fold(key.ToString()), name);
        }
        return map;
    }

    private static string Fold(string name) => name.Replace("_", "", StringComparison.Ordinal);

    /// <summary>The input name of a script key name, or null when raylib has no such key.</summary>
    public static string? Normalize(string name)
    {
        if (name.StartsWith("KEY_", StringComparison.OrdinalIgnoreCase)) return null;
        // A digit on its own is the digit key of the top row, as a player reads it on the keyboard.
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return InputName(KeyboardKey.Zero + (name[0] - '0'));
        return ByFolded.GetValueOrDefault(Fold(name));
    }

    internal static IEnumerable<KeyboardKey> All => Names.Keys;

    internal static string? Of(KeyboardKey key) => Names.GetValueOrDefault(key);

    private static Dictionary<KeyboardKey, string> Build()
    {
        var d = new Dictionary<KeyboardKey, string>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
            if (key != KeyboardKey.Null) d[key] = InputName(key);
        return d;
    }

    /// <summary>The name the engine's input gets for <paramref name="key"/>: PageUp → PAGE_UP, Kp0 → KP_0, F12 stays F12.</summary>
    public static string InputName(KeyboardKey key)
    {
        if (key == KeyboardKey.KeyboardMenu) return "KB_MENU";
        var pascal = key.ToString();
        var sb = new StringBuilder(pascal.Length + 4);
        for (var i = 0; i < pascal.Length; i++)
        {
            var c = pascal[i];
            if (i > 0 && char.IsLower(pascal[i - 1]) && (char.IsUpper(c) || char.IsDigit(c))) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
