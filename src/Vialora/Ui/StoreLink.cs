using System.Reflection;

namespace Vialora.Ui;

/// <summary>The store page of the game, from build configuration (the StoreUrl property); only an https address is used.</summary>
public static class StoreLink
{
    public const string Fallback = "https://play.google.com/store/apps/details?id=com.vialora.liquidsort";

    public static string Url { get; } = Read("StoreUrl", Fallback);

    internal static string Read(string key, string fallback)
    {
        foreach (var a in typeof(StoreLink).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && Uri.TryCreate(a.Value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
                return uri.AbsoluteUri;
        return fallback;
    }
}

/// <summary>The privacy policy's page, from build configuration (the PrivacyUrl property); only an https address is used.</summary>
public static class PrivacyLink
{
    public const string Fallback = "https://vialora.app/privacy";

    public static string Url { get; } = StoreLink.Read("PrivacyUrl", Fallback);
}
