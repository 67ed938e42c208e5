using Vialora.Platform.Scene;

namespace Vialora.Ads;

/// <summary>The ad network adapter's loaded flags. No ad network is wired yet: nothing is ever loaded.</summary>
public static class GoogleAds
{
    static GoogleAds() => ClassState.Register(static () => isbannerLoaded = isInterstitialLoaded = false);

    public static bool isbannerLoaded;
    public static bool isInterstitialLoaded;
}
