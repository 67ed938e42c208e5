using Vialora.Platform.Services;

namespace Vialora.Ads.Network;

/// <summary>One ad object of the test network. Calls come on the main thread; events go out on a worker thread.</summary>
public abstract class TestAd : IAd
{
    private protected enum State { New, Loading, Loaded, Failed, Showing, Closed }

    private protected readonly TestAdNetwork Network;
    private protected State Now = State.New;

    private protected TestAd(TestAdNetwork network, string unitId, string format)
    {
        Network = network;
        UnitId = unitId;
        Format = format;
    }

    public string UnitId { get; }
    public string Format { get; }
    public bool Destroyed { get; private set; }
    public bool IsLoaded => Now == State.Loaded && !Destroyed;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action<AdValue>? Paid;

    public void Load()
    {
        if (Destroyed || Now is State.Loading or State.Loaded or State.Showing or State.Closed) return;
        Now = State.Loading;
        Network.WhenStarted(() => Network.At(Network.Config.Latency, () =>
        {
            if (Destroyed) return;
            if (Network.Config.LoadError)
            {
                Now = State.Failed;
                Network.Emit(this, () => FailedToLoad?.Invoke("Internal error."));
            }
            else if (Network.Fills(Format))
            {
                Now = State.Loaded;
                Network.Emit(this, () => Loaded?.Invoke());
            }
            else
            {
                Now = State.Failed;
                Network.Emit(this, () => FailedToLoad?.Invoke("No fill."));
            }
        }));
    }

    public virtual void Destroy() => Destroyed = true;

    private protected void RaisePaid()
    {
        var c = Network.Config;
        var value = new AdValue(c.ValueMicros, c.Currency, c.Precision);
        Network.Emit(this, () => Paid?.Invoke(value));
    }
}

public sealed class TestBannerAd : TestAd, IBannerAd
{
    private bool _paid;

    internal TestBannerAd(TestAdNetwork network, string unitId, AdSize size, AdPosition position)
        : base(network, unitId, AdTraffic.Banner)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool Visible { get; private set; }

    public float HeightInPixels => IsLoaded ? Network.BannerHeightPixels : 0f;

    public void Show()
    {
        if (!IsLoaded) return;
        Visible = true;
        Network.Views.ShowBanner(this);
        // One impression for the life of the banner view.
        if (_paid) return;
        _paid = true;
        RaisePaid();
    }

    public void Hide()
    {
        Visible = false;
        Network.Views.HideBanner(this);
    }

    public override void Destroy()
    {
        base.Destroy();
        Hide();
    }
}

/// <summary>An interstitial or a rewarded video: the screen is the ad's until its close button is tapped.</summary>
public abstract class TestFullScreenAd : TestAd, IFullScreenAd
{
    private protected TestFullScreenAd(TestAdNetwork network, string unitId, string format) : base(network, unitId, format) { }

    public event Action? Opening;
    public event Action? Closed;

    /// <summary>Unscaled seconds when it came up.</summary>
    public double ShownAt { get; private set; }

    public bool IsShowing => Now == State.Showing && !Destroyed;

    public void Show()
    {
        if (!IsLoaded) return;
        Now = State.Showing;
        ShownAt = Network.Now;
        Network.Views.ShowFullScreen(this);
        Network.Opened(this);
        Network.Emit(this, () => Opening?.Invoke());
        RaisePaid();
        if (Network.Config.CloseAtOnce) Network.At(0, Close);
    }

    /// <summary>The close button: the first tap closes, later ones find nothing to close.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        Now = State.Closed;
        Network.Views.HideFullScreen(this);
        Network.Closed(this);
        RaiseClosed();
    }

    private protected virtual void RaiseClosed() => Network.Emit(this, () => Closed?.Invoke());

    private protected void RaiseClosedEvent() => Closed?.Invoke();

    internal virtual void Tick(double now) { }

    public override void Destroy()
    {
        // A destroyed ad on screen goes away without a close of its own.
        if (IsShowing)
        {
            Network.Views.HideFullScreen(this);
            Network.Closed(this);
        }
        base.Destroy();
    }
}

public sealed class TestInterstitialAd : TestFullScreenAd, IInterstitialAd
{
    internal TestInterstitialAd(TestAdNetwork network, string unitId) : base(network, unitId, AdTraffic.Interstitial) { }
}

public sealed class TestRewardedAd : TestFullScreenAd, IRewardedAd
{
    internal TestRewardedAd(TestAdNetwork network, string unitId) : base(network, unitId, AdTraffic.Rewarded) { }

    public event Action? RewardEarned;

    /// <summary>The video has played to its end.</summary>
    public bool Earned { get; private set; }

    /// <summary>0 to 1: how much of the video has played.</summary>
    public float Progress(double now)
    {
        var length = Network.Config.RewardSeconds;
        if (Earned || length <= 0) return 1f;
        return (float)Math.Clamp((now - ShownAt) / length, 0, 1);
    }

    internal override void Tick(double now)
    {
        if (!IsShowing || Earned || now - ShownAt < Network.Config.RewardSeconds) return;
        Earned = true;
        if (!Network.Config.RewardWithClose) Network.Emit(this, () => RewardEarned?.Invoke());
    }

    private protected override void RaiseClosed()
    {
        if (Earned && Network.Config.RewardWithClose)
        {
            // The hard order for the game: the close first, the reward after it, in one go.
            Network.Emit(this, () =>
            {
                RaiseClosedEvent();
                RewardEarned?.Invoke();
            });
            return;
        }
        base.RaiseClosed();
    }
}
