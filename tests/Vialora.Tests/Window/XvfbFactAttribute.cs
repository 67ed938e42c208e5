namespace Vialora.Tests.Window;

/// <summary>
/// A test that runs the game in a real window under Xvfb and captures it (xdotool, xwd, ImageMagick); skipped with
/// the reason where one of them is missing.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    internal static readonly string? Missing = Find();

    public XvfbFactAttribute()
    {
        if (Missing != null) Skip = Missing;
    }

    private static string? Find()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        foreach (var tool in new[] { "xvfb-run", "xdotool", "xwd", "convert", "compare" })
            if (!path.Any(dir => File.Exists(Path.Combine(dir, tool))))
                return $"{tool} is not installed (apt-get install xvfb xauth xdotool x11-apps imagemagick)";
        return null;
    }
}
