namespace Vialora.Desktop.Install;

/// <summary>The user's XDG base folders, as the environment names them (a relative value is ignored, as the XDG rules say).</summary>
public sealed record XdgFolders(string DataHome, string ConfigHome)
{
    /// <summary>The folders for the given environment; null when neither they nor HOME are set.</summary>
    public static XdgFolders? From(Func<string, string?> environment)
    {
        var home = environment("HOME");
        var data = Absolute(environment("XDG_DATA_HOME")) ?? (Absolute(home) is { } h1 ? Path.Combine(h1, ".local", "share") : null);
        var config = Absolute(environment("XDG_CONFIG_HOME")) ?? (Absolute(home) is { } h2 ? Path.Combine(h2, ".config") : null);
        return data == null || config == null ? null : new XdgFolders(data, config);
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
