using Vialora.Platform.Scene;
using Vialora.Platform.Services;

namespace Vialora.Ads;

/// <summary>The scene's ad network component: makes the adapter once and forwards the policy's requests to it.</summary>
public sealed class GoogleAdsManager : Component
{
    /// <summary>The adapter has been made in this run.</summary>
    public bool isInitGoogleAdmob;

    public GoogleAds? googleAds;

    public GoogleAds? GoogleAds => googleAds;

    /// <summary>Ad traffic of this run, for the state dump.</summary>
    public AdTraffic Traffic { get; private set; } = null!;

    protected override void Awake() => Traffic = new AdTraffic(() => Engine.Clock.UnscaledTime);

    public void InitAdmob()
    {
        if (isInitGoogleAdmob) return;
        isInitGoogleAdmob = true;
        googleAds = new GoogleAds(Services.AdNetwork, Engine, Traffic);
        googleAds.OnInterstitialClosed += Interstitial_OnAdClosed;
        googleAds.OnInterstitialOpening += Googleads_OnInterstitialOpening;
    }

    private GoogleAds Ads => googleAds ?? throw new InvalidOperationException("the ad network adapter has not been made");

    public void RequestBanner() => Ads.RequestBanner(AdPosition.Bottom);
    public void ShowBanner() => Ads.ShowBanner();
    public void DestroyBanner() => Ads.DestroyBanner();
    public void RequestInterstitial() => Ads.RequestInterstitial();
    public void ShowInterstitial(string placement = "") => Ads.ShowInterstitial(placement);
    public void RequestVideoReward() => Ads.RequestRewardBasedVideo();
    public void ShowVideoReward(string placement = "") => Ads.ShowVideo(placement);
    public bool IsVideoRewardLoaded() => Ads.isVideoLoaded;
    public float BannerHeightPixels() => Ads.GetBannerHeightPixels();

    public void Interstitial_OnAdClosed() => Engine.Parts.Get<VX_AdManager>()?.OnInterstitialAdClosed();

    public void Googleads_OnInterstitialOpening() { }
}
