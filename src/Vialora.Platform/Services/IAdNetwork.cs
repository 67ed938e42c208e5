namespace Vialora.Platform.Services;

/// <summary>
/// The ad network SDK, by the roles the game needs. Calls come from the main thread; every event of the network
/// and of its ad objects may be raised on a worker thread, so handlers must bring them to the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Devices that get test ads only.</summary>
    void SetTestDeviceIds(IReadOnlyList<string> ids);

    /// <summary>Starts the network; <paramref name="onComplete"/> gets each adapter's name and readiness, in the network's order.</summary>
    void Initialize(Action<IReadOnlyList<KeyValuePair<string, bool>>> onComplete);

    /// <summary>Screen pixels per density-independent unit.</summary>
    float DeviceScale { get; }

    /// <summary>The anchored adaptive banner size, in density-independent units, for a width in those units.</summary>
    AdSize AdaptiveBannerSize(int width);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>A banner or ad size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height);

public enum AdPosition { Top, Bottom }

/// <summary>How exact a paid value is.</summary>
public enum AdPrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>What one impression earned: micro units of <see cref="Currency"/>.</summary>
public readonly record struct AdValue(long ValueMicros, string Currency, AdPrecision Precision);

/// <summary>Events every ad object raises (on any thread).</summary>
public interface IAd
{
    event Action Loaded;
    /// <summary>The load failed; the text says why.</summary>
    event Action<string> FailedToLoad;
    event Action<AdValue> Paid;

    /// <summary>Loads with an empty request; one of <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows.</summary>
    void Load();

    /// <summary>The ad goes away for good; it raises nothing more.</summary>
    void Destroy();
}

public interface IBannerAd : IAd
{
    void Show();
    void Hide();

    /// <summary>Height on the screen in pixels, once loaded.</summary>
    float HeightInPixels { get; }
}

/// <summary>A full-screen ad: while it is up the app is paused and takes no taps.</summary>
public interface IFullScreenAd : IAd
{
    event Action Opening;
    event Action Closed;

    void Show();
}

public interface IInterstitialAd : IFullScreenAd;

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>The player watched enough to earn the reward.</summary>
    event Action RewardEarned;
}
