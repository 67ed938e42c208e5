using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;
using Vialora.Remote;

namespace Vialora.Ads;

/// <summary>
/// The adapter over the ad network: owns the banner, the interstitial and the rewarded ad, keeps the loaded flags
/// the game reads, and handles every network event. Events are raised on the network's threads and handled here on
/// the main thread, at the start of the frame after they were raised; an event of an ad object that has since been
/// replaced is dropped.
/// </summary>
public sealed class AdNetworkAdapter
{
    /// <summary>The network has reported the end of its initialisation.</summary>
    public bool IsInitialized;

    /// <summary>Readiness of the last adapter of the initialisation report: 0 not ready, 1 ready.</summary>
    public int AdapterState;

    public bool IsBannerLoaded;

    /// <summary>The banner is meant to be visible.</summary>
    public bool IsShowOnLoaded;

    public bool InterstitialLoaded;

    private readonly IAdNetwork _network;
    private readonly Engine _engine;
    private readonly AdTraffic _traffic;
    private IRewardedAd? _shownVideo;
    private bool _videoClosed, _videoRewarded;
    private string _videoPlacement = "";

    public IBannerAd? Banner;
    public IInterstitialAd? Interstitial;
    public IRewardedAd? Rewarded;

    /// <summary>A rewarded video is loaded and not yet shown.</summary>
    public bool IsVideoLoaded;

    /// <summary>The handlers are attached to the current rewarded ad.</summary>
    public bool RewardedHandlersSet;

    public event Action? OnInterstitialClosed;
    public event Action? OnInterstitialOpening;

    public AdNetworkAdapter(IAdNetwork network, Engine engine, AdTraffic traffic)
    {
        _network = network;
        _engine = engine;
        _traffic = traffic;
        network.SetTestDeviceIds(["SIMULATOR"]);
        network.Initialize(report => Post(() => OnInitComplete(report)));
        IsBannerLoaded = false;
        InterstitialLoaded = false;
        IsShowOnLoaded = false;
    }

    private void Post(Action action) => _engine.MainThread.Post(action);

    private AdPlacementPolicy? Manager => _engine.Parts.Get<AdPlacementPolicy>();

    private void OnInitComplete(IReadOnlyList<KeyValuePair<string, bool>> report)
    {
        // The network reports once; a second report changes nothing.
        if (IsInitialized) return;
        IsInitialized = true;
        foreach (var (name, ready) in report)
        {
            AdapterState = ready ? 1 : 0;
            _engine.Logger.Log(ready ? "Adapter: " + name + " is initialized." : "Adapter: " + name + " not ready.");
        }
    }

    // ---- Banner ----

    public void RequestBanner(AdPosition position)
    {
        _engine.Logger.Log("RequestBanner");
        DestroyBannerView();
        AdSize size;
        string unit;
        var screen = _engine.Screen;
        if (RemoteValues.Of(_engine).UseAdaptiveBannerValue)
        {
            // The safe area is kept in canvas units; the network counts screen pixels.
            var safePixels = screen.SafeArea.W * screen.Width / Canvas.Width;
            var width = BannerSizing.AdaptiveWidth(safePixels, screen.Width, _network.DeviceScale);
            size = _network.AdaptiveBannerSize(width);
            unit = RemoteValues.Of(_engine).AdaptiveBannerAdUnitIdValue;
            position = AdPosition.Bottom;
        }
        else
        {
            size = BannerSizing.Fixed(screen.Width, screen.Dpi);
            unit = RemoteValues.Of(_engine).BannerAdUnitIdValue;
        }
        var ad = _network.CreateBanner(unit, size, position);
        Banner = ad;
        _traffic.Add(AdTraffic.Banner, "request");
        ad.Load();
        ad.FailedToLoad += message => Post(() => { if (Banner == ad) OnBannerFailedToLoad(message); });
        ad.Loaded += () => Post(() => { if (Banner == ad) OnBannerLoaded(); });
        ad.Paid += value => Post(() => { if (Banner == ad) HandleAdPaidEvent(AdTraffic.Banner, value); });
    }

    private void OnBannerLoaded()
    {
        if (IsBannerLoaded) return;
        IsBannerLoaded = true;
        _traffic.Add(AdTraffic.Banner, "load");
        if (!IsShowOnLoaded) Banner?.Hide();
        Manager?.ShowBanner();
        Manager?.UpdateBottomAdsView();
    }

    private void OnBannerFailedToLoad(string message)
    {
        _engine.Logger.Log("Banner_OnAdFailedToLoad");
        _engine.Logger.Log(message);
        _traffic.Add(AdTraffic.Banner, "fail");
        DestroyBanner();
        Manager?.HideBottomAdsView();
    }

    public void ShowBanner()
    {
        if (!IsBannerLoaded || Banner == null) return;
        // Shown again while already up is no new view.
        if (!IsShowOnLoaded)
        {
            LogAdShownAttribution();
            _traffic.Add(AdTraffic.Banner, "show");
        }
        IsShowOnLoaded = true;
        Banner.Show();
    }

    /// <summary>Takes the banner off the screen, still loaded, until the next <see cref="ShowBanner"/>.</summary>
    public void HideBanner()
    {
        IsShowOnLoaded = false;
        Banner?.Hide();
    }

    public void DestroyBanner()
    {
        IsBannerLoaded = false;
        IsShowOnLoaded = false;
        DestroyBannerView();
    }

    private void DestroyBannerView()
    {
        if (Banner == null) return;
        Banner.Destroy();
        Banner = null;
        IsBannerLoaded = false;
        IsShowOnLoaded = false;
    }

    /// <summary>Height of the loaded banner in screen pixels; 0 without one.</summary>
    public float GetBannerHeightPixels() => IsBannerLoaded && Banner != null ? Banner.HeightInPixels : 0f;

    // ---- Interstitial ----

    public void RequestInterstitial()
    {
        if (InterstitialLoaded) return;
        // The one on screen stays until its own close: destroyed, it would vanish with no close to run.
        if (Interstitial != _shownInterstitial) Interstitial?.Destroy();
        var ad = _network.CreateInterstitial(RemoteValues.Of(_engine).InterstitialAdUnitIdValue);
        Interstitial = ad;
        _traffic.Add(AdTraffic.Interstitial, "request");
        ad.Load();
        ad.Closed += () => Post(() => OnInterstitialAdClosed(ad));
        ad.FailedToLoad += message => Post(() => { if (Interstitial == ad) OnInterstitialFailedToLoad(message); });
        ad.Opening += () => Post(() => { if (Interstitial == ad) OnInterstitialOpening?.Invoke(); });
        ad.Loaded += () => Post(() => { if (Interstitial == ad && _shownInterstitial != ad) OnInterstitialLoaded(); });
        ad.Paid += value => Post(() => { if (Interstitial == ad || _shownInterstitial == ad) HandleAdPaidEvent(AdTraffic.Interstitial, value); });
    }

    public bool IsInterstitialLoaded() => InterstitialLoaded;

    private IInterstitialAd? _shownInterstitial;
    private string _interstitialPlacement = "";

    private void OnInterstitialLoaded()
    {
        InterstitialLoaded = true;
        _traffic.Add(AdTraffic.Interstitial, "load");
    }

    private void OnInterstitialFailedToLoad(string message)
    {
        _engine.Logger.Log("Interstitial_OnAdFailedToLoad " + message);
        InterstitialLoaded = false;
        _traffic.Add(AdTraffic.Interstitial, "fail");
    }

    public void ShowInterstitial(string placement = "")
    {
        if (!InterstitialLoaded || Interstitial == null) return;
        LogAdShownAttribution();
        _traffic.Add(AdTraffic.Interstitial, "show", placement);
        _shownInterstitial = Interstitial;
        _interstitialPlacement = placement;
        Interstitial.Show();
        InterstitialLoaded = false;
    }

    private void OnInterstitialAdClosed(IInterstitialAd ad)
    {
        // Only the shown ad closes, once; a close raised twice is one close.
        if (_shownInterstitial != ad) return;
        _shownInterstitial = null;
        _traffic.Add(AdTraffic.Interstitial, "close", _interstitialPlacement);
        // A next one requested while this was up may have loaded meanwhile.
        if (Interstitial == ad) InterstitialLoaded = false;
        OnInterstitialClosed?.Invoke();
        Manager?.RequestIntertitial();
        ClearJustShownLater();
    }

    // ---- Rewarded video ----

    public void RequestRewardBasedVideo()
    {
        _engine.Logger.Log("Request admob rewarded video!!!!");
        if (IsVideoLoaded) return;
        if (Rewarded != null)
        {
            // The video on screen keeps its handlers: its close and reward must still arrive.
            if (Rewarded == _shownVideo && !_videoClosed)
            {
                _detach = null;
                RewardedHandlersSet = false;
            }
            else RemoveRewardBasedVideoListener();
        }
        var ad = _network.CreateRewarded(RemoteValues.Of(_engine).RewardedAdUnitIdValue);
        Rewarded = ad;
        _traffic.Add(AdTraffic.Rewarded, "request");
        ad.Load();
        if (!RewardedHandlersSet)
        {
            ad.Loaded += OnVideoLoaded;
            ad.FailedToLoad += OnVideoFailed;
            ad.RewardEarned += OnVideoReward;
            ad.Closed += OnVideoClosed;
            ad.Paid += OnVideoPaid;
            RewardedHandlersSet = true;
        }

        // Each handler knows its own ad object, so a late event of a replaced one can be told apart.
        void OnVideoLoaded() => Post(() => { if (Rewarded == ad && _shownVideo != ad) OnRewardedLoaded(); });
        void OnVideoFailed(string m) => Post(() => { if (Rewarded == ad) OnRewardedFailedToLoad(m); });
        void OnVideoReward() => Post(() => OnRewardEarned(ad));
        void OnVideoClosed() => Post(() => OnRewardedClosed(ad));
        void OnVideoPaid(AdValue v) => Post(() => { if (Rewarded == ad || _shownVideo == ad) HandleAdPaidEvent(AdTraffic.Rewarded, v); });

        _detach = () =>
        {
            ad.Loaded -= OnVideoLoaded;
            ad.FailedToLoad -= OnVideoFailed;
            ad.RewardEarned -= OnVideoReward;
            ad.Closed -= OnVideoClosed;
            ad.Paid -= OnVideoPaid;
        };
    }

    private Action? _detach;

    public void RemoveRewardBasedVideoListener()
    {
        _detach?.Invoke();
        _detach = null;
        RewardedHandlersSet = false;
    }

    private void OnRewardedLoaded()
    {
        _engine.Logger.Log("Admob video load Success!!!");
        IsVideoLoaded = true;
        _traffic.Add(AdTraffic.Rewarded, "load");
        Manager?.OnVideoAvailabilityChanged();
    }

    private void OnRewardedFailedToLoad(string message)
    {
        _engine.Logger.Log("Admob video load Failed");
        _engine.Logger.Log(message);
        IsVideoLoaded = false;
        _traffic.Add(AdTraffic.Rewarded, "fail");
    }

    public void ShowVideo(string placement = "")
    {
        if (!IsVideoLoaded || Rewarded == null) return;
        LogAdShownAttribution();
        _traffic.Add(AdTraffic.Rewarded, "show", placement);
        _shownVideo = Rewarded;
        _videoClosed = false;
        _videoRewarded = false;
        _videoPlacement = placement;
        // Shown: not available for a second show, whatever the close does.
        IsVideoLoaded = false;
        Rewarded.Show();
        Manager?.OnVideoAvailabilityChanged();
    }


    private void OnRewardEarned(IRewardedAd ad)
    {
        // Only the video on screen earns, and only until its close has been delivered.
        if (_shownVideo != ad || _videoRewarded) return;
        _videoRewarded = true;
        _traffic.Add(AdTraffic.Rewarded, "reward", _videoPlacement);
        Manager?.OnVideoRewardEarned();
    }

    private void OnRewardedClosed(IRewardedAd ad)
    {
        // Only the video on screen closes, once.
        if (_shownVideo != ad || _videoClosed) return;
        _videoClosed = true;
        _traffic.Add(AdTraffic.Rewarded, "close", _videoPlacement);
        if (Rewarded == ad) IsVideoLoaded = false;
        RequestRewardBasedVideo();
        Manager?.VideoVideoRewardedCallBack(AdPlacementPolicy.NetworkName);
        ClearJustShownLater();
    }

    /// <summary>The end-of-frame delivery of the closed video has run: nothing of it counts any more.</summary>
    internal void VideoDelivered() => _shownVideo = null;

    // ---- Events for the other services ----

    private void ClearJustShownLater() =>
        _engine.Tweens.DelayedCall(2f, () => { if (Manager is { } m) m.JustShowInters = false; }, unscaledTime: true);

    private void HandleAdPaidEvent(string format, AdValue value)
    {
        _traffic.Add(format, "paid");
        _engine.Services.Analytics.Log("paid_ad_impression",
        [
            EventParam.Of("valuemicros", value.ValueMicros),
            EventParam.Of("currency", value.Currency),
            EventParam.Of("precision", value.Precision.ToString()),
        ]);
    }

    private void LogAdShownAttribution() =>
        _engine.Services.Attribution.Log("af_ad_view", [EventParam.Of("af_adrev_ad_type", "")]);
}
