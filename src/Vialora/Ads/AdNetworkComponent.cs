/*
 * Stands between the placement policy and the ad network adapter. InitAdNetwork builds the adapter
 * once and subscribes to its interstitial events; requests then go down through Ads, and an
 * interstitial's close comes back up to the policy registered in Engine.Parts. Until the adapter
 * exists, the forwarding calls throw.
 */
using Vialora.Platform.Scene;
using Vialora.Platform.Services;

namespace Vialora.Ads;

/// <summary>The scene's ad network component: makes the adapter once and forwards the policy's requests to it.</summary>
public sealed class AdNetworkComponent : Component
{
    /// <summary>The adapter has been made in this run.</summary>
    public bool AdapterMade;

    public AdNetworkAdapter? CurrentAdapter;

    public AdNetworkAdapter? Adapter => CurrentAdapter;

    /// <summary>Ad traffic of this run, for the state dump.</summary>
    public AdTraffic Traffic { get; private set; } = null!;

    protected override void Awake() => Traffic = new AdTraffic(() => Engine.Clock.UnscaledTime);

    public void InitAdNetwork()
    {
        if (AdapterMade) return;
        // Set before the constructor runs, so if that throws, later calls return at once and
        // CurrentAdapter stays null.
        AdapterMade = true;
        CurrentAdapter = new AdNetworkAdapter(Services.AdNetwork, Engine, Traffic);
        CurrentAdapter.OnInterstitialClosed += OnInterstitialAdClosed;
        CurrentAdapter.OnInterstitialOpening += OnAdapterInterstitialOpening;
    }

    /// <summary>
    /// The policy's wrappers for banners and interstitials catch this exception, log it and take it
    /// as no ad.
    /// </summary>
    private AdNetworkAdapter Ads => CurrentAdapter ?? throw new InvalidOperationException("the ad network adapter has not been made");

    public void RequestBanner() => Ads.RequestBanner(AdPosition.Bottom);
    public void ShowBanner() => Ads.ShowBanner();
    public void DestroyBanner() => Ads.DestroyBanner();
    public void RequestInterstitial() => Ads.RequestInterstitial();
    public void ShowInterstitial(string placement = "") => Ads.ShowInterstitial(placement);
    public void RequestVideoReward() => Ads.RequestRewardBasedVideo();
    public void ShowVideoReward(string placement = "") => Ads.ShowVideo(placement);
    public bool IsVideoRewardLoaded() => Ads.IsVideoLoaded;
    public float BannerHeightPixels() => Ads.GetBannerHeightPixels();

    /// <summary>
    /// Runs the close callback the policy stored, before the adapter asks for the next
    /// interstitial.
    /// </summary>
    public void OnInterstitialAdClosed() => Engine.Parts.Get<AdPlacementPolicy>()?.OnInterstitialAdClosed();

    public void OnAdapterInterstitialOpening() { }
}
