using Vialora.Platform.Logging;
using Vialora.Platform.Scene;

namespace Vialora.Ads;

/// <summary>The ad placement policy. No ad network is wired yet: no ad is ever available.</summary>
public sealed class VX_AdManager : Component
{
    static VX_AdManager() => ClassState.Register(static () =>
    {
        ads = null;
        justShowInters = false;
    });

    public static VX_AdManager? ads { get; private set; }

    /// <summary>True for a short while after an interstitial was shown, so the return from it is not taken for a resume.</summary>
    public static bool justShowInters;

    protected override void Awake() => ads = this;

    /// <summary>Whether the device can reach the network now.</summary>
    public static bool IsInternetConnection() => ads?.Services.Device.IsNetworkReachable ?? false;

    public void RequestVideo() { }

    public static bool IsRewardedVideoLoaded() => false;

    public void RequestAds() { }

    public void ShowIntertitial(bool forceShow, Action? onClosed, string eventName) { }

    /// <summary><paramref name="onClosed"/> runs only when a reward was earned, which cannot happen without an ad.</summary>
    public void ShowVideo(string eventName, Action? onClosed, Action? onSkipped) =>
        GameLog.Log($"no rewarded video for {eventName}");
}
