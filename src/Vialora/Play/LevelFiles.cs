using Vialora.Platform.Resources;

namespace Vialora.Play;

/// <summary>The numbered level files (lv_N.json) that both puzzles read, all in one folder.</summary>
internal static class LevelFiles
{
    /// <summary>The folder the level files come from, or null when there is none.</summary>
    public static string? Folder(ResourceStore resources)
    {
        var probe = resources.Resolve(GameController.LevelPrefix + "1", ".json");
        var dir = probe == null ? null : Path.GetDirectoryName(probe);
        return dir != null && Directory.Exists(dir) ? dir : null;
    }

    /// <summary>The highest level number that has a file in <paramref name="folder"/>; 0 for none.</summary>
    public static int Last(string? folder)
    {
        if (folder == null) return 0;
        var last = 0;
        foreach (var f in Directory.EnumerateFiles(folder, "lv_*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f)[3..], out var n) && n > last) last = n;
        return last;
    }
}
