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
public sealed class GoogleAds
{
    /// <summary>The network has reported the end of its initialisation.</summary>
    public bool isInitialized;

    /// <summary>Readiness of the last adapter of the initialisation report: 0 not ready, 1 ready.</summary>
    public int adapterState;

    public bool isbannerLoaded;

    /// <summary>The banner is meant to be visible.</summary>
    public bool isShowOnLoaded;

    public bool isInterstitialLoaded;

    private readonly IAdNetwork _network;
    private readonly Engine _engine;
    private readonly AdTraffic _traffic;
    private IRewardedAd? _shownVideo;
    private bool _videoClosed, _videoRewarded;
    private string _videoPlacement = "";

    public IBannerAd? banner;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardBasedVideo;

    /// <summary>A rewarded video is loaded and not yet shown.</summary>
    public bool isVideoLoaded;

    /// <summary>The handlers are attached to the current rewarded ad.</summary>
    public bool handleRewardedVideoSet;

    public event Action? OnInterstitialClosed;
    public event Action? OnInterstitialOpening;

    public GoogleAds(IAdNetwork network, Engine engine, AdTraffic traffic)
    {
        _network = network;
        _engine = engine;
        _traffic = traffic;
        network.SetTestDeviceIds(["SIMULATOR"]);
        network.Initialize(report => Post(() => OnInitComplete(report)));
        isbannerLoaded = false;
        isInterstitialLoaded = false;
        isShowOnLoaded = false;
    }

    private void Post(Action action) => _engine.MainThread.Post(action);

    private VX_AdManager? Manager => _engine.Parts.Get<VX_AdManager>();

    private void OnInitComplete(IReadOnlyList<KeyValuePair<string, bool>> report)
    {
        // The network reports once; a second report changes nothing.
        if (isInitialized) return;
        isInitialized = true;
        foreach (var (name, ready) in report)
        {
            adapterState = ready ? 1 : 0;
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
        if (RemoteValues.Of(_engine).admob_use_adaptive_banner_value)
        {
            // The safe area is kept in canvas units; the network counts screen pixels.
            var safePixels = screen.SafeArea.W * screen.Width / Canvas.Width;
            var width = BannerSizing.AdaptiveWidth(safePixels, screen.Width, _network.DeviceScale);
            size = _network.AdaptiveBannerSize(width);
            unit = RemoteValues.Of(_engine).admob_adaptive_ad_id_value;
            position = AdPosition.Bottom;
        }
        else
        {
            size = BannerSizing.Fixed(screen.Width, screen.Dpi);
            unit = RemoteValues.Of(_engine).admob_banner_ad_id_value;
        }
        var ad = _network.CreateBanner(unit, size, position);
        banner = ad;
        _traffic.Add(AdTraffic.Banner, "request");
        ad.Load();
        ad.FailedToLoad += message => Post(() => { if (banner == ad) Banner_OnAdFailedToLoad(message); });
        ad.Loaded += () => Post(() => { if (banner == ad) Banner_OnAdLoaded(); });
        ad.Paid += value => Post(() => { if (banner == ad) HandleAdPaidEvent(AdTraffic.Banner, value); });
    }

    private void Banner_OnAdLoaded()
    {
        if (isbannerLoaded) return;
        isbannerLoaded = true;
        _traffic.Add(AdTraffic.Banner, "load");
        if (!isShowOnLoaded) banner?.Hide();
        Manager?.ShowBanner();
        Manager?.UpdateBottomAdsView();
    }

    private void Banner_OnAdFailedToLoad(string message)
    {
        _engine.Logger.Log("Banner_OnAdFailedToLoad");
        _engine.Logger.Log(message);
        _traffic.Add(AdTraffic.Banner, "fail");
        DestroyBanner();
        Manager?.HideBottomAdsView();
    }

    public void ShowBanner()
    {
        if (!isbannerLoaded || banner == null) return;
        // Shown again while already up is no new view.
        if (!isShowOnLoaded)
        {
            LogAppsFlyerShowAdsEvent();
            _traffic.Add(AdTraffic.Banner, "show");
        }
        isShowOnLoaded = true;
        banner.Show();
    }

    /// <summary>Takes the banner off the screen, still loaded, until the next <see cref="ShowBanner"/>.</summary>
    public void HideBanner()
    {
        isShowOnLoaded = false;
        banner?.Hide();
    }

    public void DestroyBanner()
    {
        isbannerLoaded = false;
        isShowOnLoaded = false;
        DestroyBannerView();
    }

    private void DestroyBannerView()
    {
        if (banner == null) return;
        banner.Destroy();
        banner = null;
        isbannerLoaded = false;
        isShowOnLoaded = false;
    }

    /// <summary>Height of the loaded banner in screen pixels; 0 without one.</summary>
    public float GetBannerHeightPixels() => isbannerLoaded && banner != null ? banner.HeightInPixels : 0f;

    // ---- Interstitial ----

    public void RequestInterstitial()
    {
        if (isInterstitialLoaded) return;
        // The one on screen stays until its own close: destroyed, it would vanish with no close to run.
        if (interstitial != _shownInterstitial) interstitial?.Destroy();
        var ad = _network.CreateInterstitial(RemoteValues.Of(_engine).admob_intertitial_ad_id_value);
        interstitial = ad;
        _traffic.Add(AdTraffic.Interstitial, "request");
        ad.Load();
        ad.Closed += () => Post(() => Interstitial_OnAdClosed(ad));
        ad.FailedToLoad += message => Post(() => { if (interstitial == ad) Interstitial_OnAdFailedToLoad(message); });
        ad.Opening += () => Post(() => { if (interstitial == ad) OnInterstitialOpening?.Invoke(); });
        ad.Loaded += () => Post(() => { if (interstitial == ad && _shownInterstitial != ad) Interstitial_OnAdLoaded(); });
        ad.Paid += value => Post(() => { if (interstitial == ad || _shownInterstitial == ad) HandleAdPaidEvent(AdTraffic.Interstitial, value); });
    }

    public bool IsInterstitialLoaded() => isInterstitialLoaded;

    private IInterstitialAd? _shownInterstitial;
    private string _interstitialPlacement = "";

    private void Interstitial_OnAdLoaded()
    {
        isInterstitialLoaded = true;
        _traffic.Add(AdTraffic.Interstitial, "load");
    }

    private void Interstitial_OnAdFailedToLoad(string message)
    {
        _engine.Logger.Log("Interstitial_OnAdFailedToLoad " + message);
        isInterstitialLoaded = false;
        _traffic.Add(AdTraffic.Interstitial, "fail");
    }

    public void ShowInterstitial(string placement = "")
    {
        if (!isInterstitialLoaded || interstitial == null) return;
        LogAppsFlyerShowAdsEvent();
        _traffic.Add(AdTraffic.Interstitial, "show", placement);
        _shownInterstitial = interstitial;
        _interstitialPlacement = placement;
        interstitial.Show();
        isInterstitialLoaded = false;
    }

    private void Interstitial_OnAdClosed(IInterstitialAd ad)
    {
        // Only the shown ad closes, once; a close raised twice is one close.
        if (_shownInterstitial != ad) return;
        _shownInterstitial = null;
        _traffic.Add(AdTraffic.Interstitial, "close", _interstitialPlacement);
        // A next one requested while this was up may have loaded meanwhile.
        if (interstitial == ad) isInterstitialLoaded = false;
        OnInterstitialClosed?.Invoke();
        Manager?.RequestIntertitial();
        ClearJustShownLater();
    }

    // ---- Rewarded video ----

    public void RequestRewardBasedVideo()
    {
        _engine.Logger.Log("Request admob rewarded video!!!!");
        if (isVideoLoaded) return;
        if (rewardBasedVideo != null)
        {
            // The video on screen keeps its handlers: its close and reward must still arrive.
            if (rewardBasedVideo == _shownVideo && !_videoClosed)
            {
                _detach = null;
                handleRewardedVideoSet = false;
            }
            else RemoveRewardBasedVideoListener();
        }
        var ad = _network.CreateRewarded(RemoteValues.Of(_engine).admob_rewarded_ad_id_value);
        rewardBasedVideo = ad;
        _traffic.Add(AdTraffic.Rewarded, "request");
        ad.Load();
        if (!handleRewardedVideoSet)
        {
            ad.Loaded += OnVideoLoaded;
            ad.FailedToLoad += OnVideoFailed;
            ad.RewardEarned += OnVideoReward;
            ad.Closed += OnVideoClosed;
            ad.Paid += OnVideoPaid;
            handleRewardedVideoSet = true;
        }

        // Each handler knows its own ad object, so a late event of a replaced one can be told apart.
        void OnVideoLoaded() => Post(() => { if (rewardBasedVideo == ad && _shownVideo != ad) RewardBasedVideo_OnAdLoaded(); });
        void OnVideoFailed(string m) => Post(() => { if (rewardBasedVideo == ad) RewardBasedVideo_OnAdFailedToLoad(m); });
        void OnVideoReward() => Post(() => RewardBasedVideo_OnUserEarnedReward(ad));
        void OnVideoClosed() => Post(() => RewardBasedVideo_OnAdClosed(ad));
        void OnVideoPaid(AdValue v) => Post(() => { if (rewardBasedVideo == ad || _shownVideo == ad) HandleAdPaidEvent(AdTraffic.Rewarded, v); });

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
        handleRewardedVideoSet = false;
    }

    private void RewardBasedVideo_OnAdLoaded()
    {
        _engine.Logger.Log("Admob video load Success!!!");
        isVideoLoaded = true;
        _traffic.Add(AdTraffic.Rewarded, "load");
        Manager?.OnVideoAvailabilityChanged();
    }

    private void RewardBasedVideo_OnAdFailedToLoad(string message)
    {
        _engine.Logger.Log("Admob video load Failed");
        _engine.Logger.Log(message);
        isVideoLoaded = false;
        _traffic.Add(AdTraffic.Rewarded, "fail");
    }

    public void ShowVideo(string placement = "")
    {
        if (!isVideoLoaded || rewardBasedVideo == null) return;
        LogAppsFlyerShowAdsEvent();
        _traffic.Add(AdTraffic.Rewarded, "show", placement);
        _shownVideo = rewardBasedVideo;
        _videoClosed = false;
        _videoRewarded = false;
        _videoPlacement = placement;
        // Shown: not available for a second show, whatever the close does.
        isVideoLoaded = false;
        rewardBasedVideo.Show();
        Manager?.OnVideoAvailabilityChanged();
    }


    private void RewardBasedVideo_OnUserEarnedReward(IRewardedAd ad)
    {
        // Only the video on screen earns, and only until its close has been delivered.
        if (_shownVideo != ad || _videoRewarded) return;
        _videoRewarded = true;
        _traffic.Add(AdTraffic.Rewarded, "reward", _videoPlacement);
        Manager?.OnVideoRewardEarned();
    }

    private void RewardBasedVideo_OnAdClosed(IRewardedAd ad)
    {
        // Only the video on screen closes, once.
        if (_shownVideo != ad || _videoClosed) return;
        _videoClosed = true;
        _traffic.Add(AdTraffic.Rewarded, "close", _videoPlacement);
        if (rewardBasedVideo == ad) isVideoLoaded = false;
        RequestRewardBasedVideo();
        Manager?.VideoVideoRewardedCallBack(VX_AdManager.ADMOB_NETWORK);
        ClearJustShownLater();
    }

    /// <summary>The end-of-frame delivery of the closed video has run: nothing of it counts any more.</summary>
    internal void VideoDelivered() => _shownVideo = null;

    // ---- Events for the other services ----

    private void ClearJustShownLater() =>
        _engine.Tweens.DelayedCall(2f, () => { if (Manager is { } m) m.justShowInters = false; }, unscaledTime: true);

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

    private void LogAppsFlyerShowAdsEvent() =>
        _engine.Services.Attribution.Log("af_ad_view", [EventParam.Of("af_adrev_ad_type", "")]);
}
