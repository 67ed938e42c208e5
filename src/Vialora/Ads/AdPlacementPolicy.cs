using System.Collections;
using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Play;
using Vialora.Remote;

namespace Vialora.Ads;

/// <summary>
/// The ad placement policy: when banners, interstitials and rewarded videos are requested and shown, the cool-down
/// between interstitials (on the unscaled clock), the reward callback and the bottom view that makes room for the
/// banner. Main thread; network events reach it through <see cref="AdNetworkAdapter"/>.
/// </summary>
public sealed class AdPlacementPolicy : Component
{
    public const string NetworkName = "admob";
    public const string FanNetwork = "fan";

    /// <summary>Bottom view's y with a banner (plus the banner's height) and without one.</summary>
    public const float BannerY = -485f, NoBannerY = -512f;

    /// <summary>An ad is on screen or closed less than 2 s (unscaled) ago.</summary>
    public bool JustShowInters;

    /// <summary>A rewarded video was opened: the next resume is the return from it and shows no interstitial.</summary>
    public bool LoseFocusFromOpenAds;

    private bool _socialInitialized;

    // Set in the scene.
    public AdNetworkComponent? Network;
    public RectTransform? CanvasRect;
    public RectTransform? BottomAds;

    /// <summary>Unscaled seconds of the last interstitial attempt that passed the cool-down.</summary>
    public float TimeStamp;

    private Action? _onIntertitialClosed, _onRewardedClosed, _onRewardedSkipped, _onRewardEarned;

    /// <summary>The player has earned the reward of the current video.</summary>
    public bool IsRewardedAdsFinished;

    public AdSource BannerType, InterstitialType;

    /// <summary>Set by the scene: true while a screen that shows no ads (ball sort) is up.</summary>
    public Func<bool>? IsAdFreeScreen;

    private bool _adFree;

    /// <summary>A screen without ads is up: no banner on it and no interstitial on a return to the app.</summary>
    public bool AdFree => IsAdFreeScreen?.Invoke() ?? false;

    protected override void Awake()
    {
        if (Engine.Parts.Get<AdPlacementPolicy>() is { } other && other != this)
        {
            GameObject.SetActive(false);
            return;
        }
        Engine.Parts.Set(this);
    }

    protected override void Start()
    {
        if (Engine.Parts.Get<AdPlacementPolicy>() != this) return;
        InitSocial();
        Engine.Routines.Start(LaunchRequest());
    }

    private void InitSocial()
    {
        if (_socialInitialized)
        {
            RemoteConfigController.LogSocialEvent(Engine, "fb_mobile_activate_app");
            return;
        }
        // Our social channel has nothing to set up: it is ready as soon as it is asked.
        _socialInitialized = true;
        RemoteConfigController.LogSocialEvent(Engine, "fb_mobile_activate_app");
        Engine.Logger.Log("Success to Initialize the Facebook SDK");
    }

    private IEnumerator LaunchRequest()
    {
        yield return new WaitForEndOfFrame();
        try { Network?.InitAdNetwork(); }
        catch (Exception e) { Engine.Logger.Log(e.Message); }
        // Looked at ten times a second, not every frame: a frame-by-frame wait would keep a still game stepping.
        while (Adapter is not { IsInitialized: true }) yield return new WaitForSecondsRealtime(0.1f);
        RequestAds();
    }

    /// <summary>A banner now and an interstitial 0.5 s later, when the network's adapter reported ready.</summary>
    public void RequestAds()
    {
        if (Adapter?.AdapterState != 1) return;
        RequestBanner();
        Engine.Tweens.DelayedCall(0.5f, RequestIntertitial, target: this);
    }

    public void RequestBanner()
    {
        if (!RemoteValues.Of(Engine).DisplayBannerAdsValue) return;
        HideAllBanner();
        UpdateBottomAdsView();
        BannerType = AdSource.MainNetwork;
        RequestNetworkBanner();
    }

    // The banner leaves with a screen that shows no ads and comes back with the play screen.
    protected override void Update()
    {
        var adFree = AdFree;
        if (adFree == _adFree) return;
        _adFree = adFree;
        if (!adFree) ShowBanner();
        else if (Network?.CurrentAdapter is { } adapter) adapter.HideBanner();
    }

    public void ShowBanner()
    {
        // A banner that loads meanwhile waits, loaded and hidden, for the play screen.
        if (!RemoteValues.Of(Engine).DisplayBannerAdsValue || AdFree) return;
        ShowNetworkBanner();
        UpdateBottomAdsView();
    }

    public void UpdateBottomAdsView()
    {
        if (!RemoteValues.Of(Engine).DisplayBannerAdsValue) return;
        if (IsBannerLoaded())
        {
            if (BottomAds == null || CanvasRect == null) return;
            var h = BannerHeightPixels();
            var screen = Math.Max(1, Engine.Screen.Height);
            // The canvas the window shows is the scale: taller than the column in a tall window.
            BottomAds.AnchoredPosition = new Vector2(0, h * (Engine.Screen.Shape.Height / screen) + BannerY);
            return;
        }
        if (BottomAds == null) return;
        BottomAds.AnchoredPosition = new Vector2(0, NoBannerY);
    }

    public void HideBottomAdsView()
    {
        if (BottomAds != null) BottomAds.AnchoredPosition = new Vector2(0, NoBannerY);
    }

    /// <summary>Shows an interstitial if the policy allows; <paramref name="onClosed"/> runs when it closes.</summary>
    public void ShowIntertitial(bool forceShow, Action? onClosed, string eventName)
    {
        var now = (float)Engine.Clock.UnscaledTime;
        if (JustShowInters && !forceShow) return;
        if (now - TimeStamp < RemoteValues.Of(Engine).GamePlaySecondsEachInterstitialAdsValue && !forceShow) return;
        // From here the cool-down restarts even when no ad follows.
        TimeStamp = now;
        if (!RemoteValues.Of(Engine).DisplayInterstitialAdsValue || !IsInterstitialLoaded()) return;
        JustShowInters = true;
        _onIntertitialClosed = onClosed;
        ShowNetworkInterstitial(eventName);
    }

    public void RequestIntertitial()
    {
        if (!RemoteValues.Of(Engine).DisplayInterstitialAdsValue || IsInterstitialLoaded()) return;
        InterstitialType = AdSource.MainNetwork;
        RequestNetworkInterstitial();
    }

    public void OnInterstitialAdClosed()
    {
        var closed = _onIntertitialClosed;
        _onIntertitialClosed = null;
        closed?.Invoke();
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onClosed"/> runs after it closes, once, only when the reward was earned,
    /// and <paramref name="onSkipped"/> instead when it closed without it. <paramref name="onEarned"/> runs once, as
    /// the reward arrives, before the close: what it credits is kept even when the game ends while the video is up.
    /// </summary>
    public void ShowVideo(string eventName, Action? onClosed, Action? onSkipped, Action? onEarned = null)
    {
        // With nothing to show nothing is set: flags left set here would block interstitials and resume fetches
        // until some later ad closed.
        if (!IsRewardedVideoLoaded())
        {
            Engine.Logger.Log("no rewarded video for " + eventName);
            return;
        }
        _onRewardedClosed = onClosed;
        _onRewardedSkipped = onSkipped;
        _onRewardEarned = onEarned;
        IsRewardedAdsFinished = false;
        JustShowInters = true;
        LoseFocusFromOpenAds = true;
        ShowRewardedVideo(eventName);
    }

    /// <summary>Loads a rewarded video when they are switched on.</summary>
    public void RequestVideo()
    {
        if (!RemoteValues.Of(Engine).DisplayVideoAdsValue) return;
        RequestRewardedVideo();
    }

    /// <summary>A video closed: the reward is delivered at the end of this frame, so a reward notice of the same frame still counts.</summary>
    public void VideoVideoRewardedCallBack(string network)
    {
        if (network != NetworkName) return;
        Engine.Routines.Start(DeliverReward());
    }

    /// <summary>The shown video's reward arrived (once per video): what it gives is credited now.</summary>
    internal void OnVideoRewardEarned()
    {
        IsRewardedAdsFinished = true;
        var earned = _onRewardEarned;
        _onRewardEarned = null;
        if (earned == null) return;
        try { earned(); }
        catch (Exception e) { Engine.Logger.Exception(e); }
    }

    private IEnumerator DeliverReward()
    {
        yield return new WaitForEndOfFrame();
        var earned = IsRewardedAdsFinished;
        var reward = _onRewardedClosed;
        var skipped = _onRewardedSkipped;
        if (earned)
        {
            IsRewardedAdsFinished = false;
            _onRewardedClosed = null;
        }
        _onRewardedSkipped = null;
        _onRewardEarned = null;
        // Whatever arrives for this video from now on counts for nothing.
        Network?.CurrentAdapter?.VideoDelivered();
        // A video that ended without its reward hands the caller back what it held for it (undo, locked while it played).
        var then = earned ? reward : skipped;
        if (then != null)
        {
            try { then(); }
            catch (Exception e) { Engine.Logger.Exception(e); }
        }
    }

    /// <summary>A video was loaded or taken: the zero-undo hint follows.</summary>
    internal void OnVideoAvailabilityChanged() => Engine.Parts.Get<GameController>()?.RefreshUndoHint();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (LoseFocusFromOpenAds)
        {
            LoseFocusFromOpenAds = false;
            return;
        }
        if (AdFree) return;
        ShowIntertitial(false, null, "Onfocus");
    }

    /// <summary>An interstitial for the "OnFocus" placement, when focus ads are on and one is loaded.</summary>
    public void ShowFocusLoading()
    {
        if (RemoteValues.Of(Engine).DisplayFocusAdsValue && IsInterstitialLoaded()) ShowIntertitial(false, null, "OnFocus");
    }

    // ---- Class-wide questions ----

    public bool IsInternetConnection() => Services.Device.IsNetworkReachable;

    /// <summary>A rewarded video of <paramref name="engine"/>'s ad manager is loaded; false while there is none.</summary>
    public static bool IsRewardedVideoLoaded(Engine engine) => engine.Parts.Get<AdPlacementPolicy>()?.IsRewardedVideoLoaded() ?? false;

    public bool IsRewardedVideoLoaded()
    {
        // Before the adapter is made (the first frame) nothing can be loaded; that is no failure.
        if (Network is { CurrentAdapter: null }) return false;
        try { return Network!.IsVideoRewardLoaded(); }
        catch (Exception e)
        {
            Engine.Logger.Log(e.Message);
            return false;
        }
    }

    public bool IsVideoLoaded() => IsRewardedVideoLoaded();

    public bool IsBannerLoaded() => Adapter?.IsBannerLoaded ?? false;

    public bool IsInterstitialLoaded() => Adapter?.InterstitialLoaded ?? false;

    private AdNetworkAdapter? Adapter => Network?.CurrentAdapter;

    // ---- Network wrappers: a failure is logged and taken as no ad ----

    private float BannerHeightPixels()
    {
        try { return Network!.BannerHeightPixels(); }
        catch (Exception e)
        {
            Engine.Logger.Log(e.Message);
            return 0f;
        }
    }

    public void ShowNetworkBanner() => Wrapped(static m => m.ShowBanner());

    public void RequestNetworkBanner() => Wrapped(static m => m.RequestBanner());

    public void DestroyNetworkBanner()
    {
        if (Network == null) return;
        Wrapped(static m => m.DestroyBanner());
    }

    public void HideAllBanner() => DestroyNetworkBanner();

    public void RequestNetworkInterstitial() => Wrapped(static m => m.RequestInterstitial());

    public void ShowNetworkInterstitial(string eventName)
    {
        if (!Wrapped(m => m.ShowInterstitial(eventName)))
        {
            // No ad came up, so nothing will close and clear the flag.
            JustShowInters = false;
            _onIntertitialClosed = null;
            return;
        }
        RemoteConfigController.LogEvent(Engine, "ShowInterstitials", "placement_name", eventName);
    }

    public void RequestRewardedVideo() => Network!.RequestVideoReward();

    public void ShowRewardedVideo(string eventName)
    {
        Network!.ShowVideoReward(eventName);
        RemoteConfigController.LogEvent(Engine, "ShowRewardedVideo", "event_name", eventName);
    }

    private bool Wrapped(Action<AdNetworkComponent> call)
    {
        try
        {
            call(Network!);
            return true;
        }
        catch (Exception e)
        {
            Engine.Logger.Log(e.Message);
            return false;
        }
    }
}
