using System.Reflection;

namespace Vialora.Ui;

/// <summary>The store page of the game, from build configuration (the StoreUrl property); only an https address is used.</summary>
public static class StoreLink
{
    public const string Fallback = "https://play.google.com/store/apps/details?id=com.vialora.liquidsort";

    public static string Url { get; } = Read();

    private static string Read()
    {
        foreach (var a in typeof(StoreLink).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "StoreUrl" && Uri.TryCreate(a.Value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
                return uri.AbsoluteUri;
        return Fallback;
    }
}
