using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Ui;

/// <summary>
/// On a popup with a link: where no browser opened the address, the popup shows it as text instead (in place of
/// <see cref="Replaced"/>), so the player can type it. Main thread.
/// </summary>
public sealed class LinkNote : Component
{
    public SceneObject? Note;
    public Text? NoteText;
    public SceneObject? Replaced;

    /// <summary>The address shown, or null while the note is hidden.</summary>
    public string? Shown { get; private set; }

    public void Show(string url)
    {
        Shown = url;
        Replaced?.SetActive(false);
        if (NoteText != null) NoteText.Value = "No browser opened. In a browser, go to:\n" + Breakable(url);
        Note?.SetActive(true);
    }

    /// <summary>The address in lines of at most <paramref name="width"/> characters, broken before '?' and '&amp;' and after '/' where it can be.</summary>
    public static string Breakable(string url, int width = 34)
    {
        var text = url.StartsWith("https://", StringComparison.Ordinal) ? url["https://".Length..] : url;
        var lines = new List<string>();
        while (text.Length > width)
        {
            var cut = -1;
            for (var i = width; i > width / 3 && cut < 0; i--)
                if (text[i] is '?' or '&' || text[i - 1] == '/') cut = i;
            if (cut < 0) cut = width;
            lines.Add(text[..cut]);
            text = text[cut..];
        }
        lines.Add(text);
        return string.Join('\n', lines);
    }
}
