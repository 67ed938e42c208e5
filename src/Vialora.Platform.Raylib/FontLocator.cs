using System.ComponentModel;
using System.Diagnostics;

namespace Vialora.Platform.Raylib;

/// <summary>Finds the game's font file: one shipped in assets/Fonts, else a rounded sans face the system has.</summary>
internal static class FontLocator
{
    private static readonly (string Pattern, string Family)[] Preferred =
    [
        ("Nunito:bold", "Nunito"),
        ("Quicksand:bold", "Quicksand"),
        ("Varela Round", "Varela Round"),
        ("Comfortaa:bold", "Comfortaa"),
        ("DejaVu Sans:bold", "DejaVu Sans"),
    ];

    private static readonly string[] KnownFiles =
    [
        @"C:\Windows\Fonts\seguisb.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf",
        "/Library/Fonts/Arial Rounded Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
    ];

    /// <summary>A TrueType file to load, or null for raylib's built-in font.</summary>
    public static string? Find(string? bundledFolder)
    {
        if (Shipped(bundledFolder) is { } shipped) return shipped;
        foreach (var (pattern, family) in Preferred)
            if (Match(pattern, family) is { } file) return file;
        foreach (var file in KnownFiles)
            if (File.Exists(file)) return file;
        return null;
    }

    /// <summary>The font shipped in <paramref name="bundledFolder"/>, if any; no system lookup.</summary>
    public static string? Shipped(string? bundledFolder)
    {
        if (bundledFolder == null || !Directory.Exists(bundledFolder)) return null;
        var files = Directory.GetFiles(bundledFolder, "*.ttf");
        Array.Sort(files, StringComparer.Ordinal);
        return files.Length > 0 ? files[0] : null;
    }

    /// <summary>A plain fixed-width face for the developer tools, else the game's face; null for ImGui's own.</summary>
    public static string? FindToolFace() =>
        Match("DejaVu Sans Mono", "DejaVu Sans Mono") ?? Match("Liberation Mono", "Liberation Mono") ?? Match("monospace", "Noto Sans Mono") ?? Find(null);

    // fc-match always answers with something; only a face of the asked family counts.
    private static string? Match(string pattern, string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}\n%{file}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) return null;
            var lines = output.Split('\n');
            if (lines.Length < 2) return null;
            var families = lines[0].Split(',');
            var file = lines[1].Trim();
            var ok = false;
            foreach (var f in families) ok |= string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase);
            return ok && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
