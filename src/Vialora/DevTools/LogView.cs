namespace Vialora.DevTools;

/// <summary>
/// What the console draws of one entry: message and (for errors) stack trace cut to a size a window can show, and
/// the number of text lines that takes, so only the visible entries need drawing.
/// </summary>
internal readonly record struct LogView(string Text, int Lines)
{
    /// <summary>Characters of a message or stack trace shown; the rest is named, not drawn.</summary>
    public const int MaxChars = 4000;
    /// <summary>Lines of a message or stack trace shown.</summary>
    public const int MaxLines = 40;

    public static LogView Of(in Log log, bool withStack)
    {
        var text = Cut(log.Message);
        if (withStack && log.StackTrace.Length > 0) text += "\n" + Cut(log.StackTrace);
        var lines = 1;
        foreach (var c in text)
            if (c == '\n') lines++;
        return new LogView(text, lines);
    }

    private static string Cut(string s)
    {
        var cut = s.Length > MaxChars ? s[..MaxChars] : s;
        var lines = 0;
        for (var i = 0; i < cut.Length; i++)
        {
            if (cut[i] != '\n' || ++lines < MaxLines) continue;
            cut = cut[..i];
            break;
        }
        var left = s.Length - cut.Length;
        // ImGui reads text up to a NUL; tabs and carriage returns would show as boxes.
        cut = cut.Replace("\r", "", StringComparison.Ordinal).Replace("\t", "    ", StringComparison.Ordinal).Replace('\0', '?');
        return left > 0 ? cut + $"\n... ({left.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} more characters)" : cut;
    }
}
