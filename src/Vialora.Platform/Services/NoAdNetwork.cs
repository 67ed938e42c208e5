/*
 * Stands in for an ad SDK where no ads are wanted: callers get usable objects instead of null, but
 * no callback or event ever reaches them, so code that waits for one stays idle.
 */
namespace Vialora.Platform.Services;

/// <summary>An ad network that never finishes starting and never fills, so no ad is ever shown.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public float DeviceScale => 1f;

    public void SetTestDeviceIds(IReadOnlyList<string> ids) { }

    /// <summary>
    /// The callback is dropped, not called with an empty list.
    /// </summary>
    public void Initialize(Action<IReadOnlyList<KeyValuePair<string, bool>>> onComplete) { }

    public AdSize AdaptiveBannerSize(int width) => new(width, 50);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new Nothing();

    public IInterstitialAd CreateInterstitial(string unitId) => new Nothing();

    public IRewardedAd CreateRewarded(string unitId) => new Nothing();

    /// <summary>
    /// One class fills all three ad roles, since none of them does anything.
    /// </summary>
    private sealed class Nothing : IBannerAd, IInterstitialAd, IRewardedAd
    {
        /// <summary>
        /// Empty accessors discard the handlers, so subscribers are not kept alive.
        /// </summary>
        public event Action Loaded { add { } remove { } }
        public event Action<string> FailedToLoad { add { } remove { } }
        public event Action<AdValue> Paid { add { } remove { } }
        public event Action Opening { add { } remove { } }
        public event Action Closed { add { } remove { } }
        public event Action RewardEarned { add { } remove { } }
        public float HeightInPixels => 0;
        public void Load() { }
        public void Destroy() { }
        public void Show() { }
        public void Hide() { }
    }
}
