using System.Reflection;

namespace Vialora.Platform;

/// <summary>The game's version as the build set it (the Version property), e.g. "1.0.0" or "1.1.0-beta.2".</summary>
public static class BuildVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(BuildVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build that appends its commit ("1.0.0+abc123") still shows the version a player can compare.
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
