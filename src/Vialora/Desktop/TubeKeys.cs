namespace Vialora.Desktop;

/// <summary>
/// Which key selects which tube. The board's top row takes the digit keys 1 to 9 and 0 in reading order and
/// its second row the bottom letter row from Z (Z X C V B N M , . /), so each keyboard row mirrors a row of
/// tubes and no key that does something else (R retry, H hint) selects a tube. Boards of more rows, or rows
/// longer than ten, take the same twenty keys in plain reading order.
/// </summary>
public static class TubeKeys
{
    private static readonly (string Key, string Label)[] Digits =
    [
        ("ONE", "1"), ("TWO", "2"), ("THREE", "3"), ("FOUR", "4"), ("FIVE", "5"),
        ("SIX", "6"), ("SEVEN", "7"), ("EIGHT", "8"), ("NINE", "9"), ("ZERO", "0"),
    ];

    private static readonly (string Key, string Label)[] Letters =
    [
        ("Z", "Z"), ("X", "X"), ("C", "C"), ("V", "V"), ("B", "B"),
        ("N", "N"), ("M", "M"), ("COMMA", ","), ("PERIOD", "."), ("SLASH", "/"),
    ];

    /// <summary>The key and its label for tube <paramref name="index"/> of <paramref name="count"/> laid out <paramref name="columns"/> to a row; null past the twentieth.</summary>
    public static (string Key, string Label)? For(int index, int count, int columns)
    {
        if (index < 0 || index >= count) return null;
        columns = Math.Max(1, columns);
        var rows = (count + columns - 1) / columns;
        if (rows <= 2 && columns <= Digits.Length)
            return (index / columns == 0 ? Digits : Letters)[index % columns];
        if (index < Digits.Length) return Digits[index];
        return index < Digits.Length + Letters.Length ? Letters[index - Digits.Length] : null;
    }

    /// <summary>The tube a pressed key selects, or −1. The keypad's digits count as the digit keys.</summary>
    public static int IndexOf(string key, int count, int columns)
    {
        if (key.StartsWith("KP_", StringComparison.OrdinalIgnoreCase) && key.Length == 4 && char.IsDigit(key[3]))
            key = Digits[(key[3] - '0' + 9) % 10].Key;
        for (var i = 0; i < count; i++)
            if (For(i, count, columns) is { } k && string.Equals(k.Key, key, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
