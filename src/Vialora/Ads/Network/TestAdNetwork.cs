using Vialora.Platform;
using Vialora.Platform.Services;

namespace Vialora.Ads.Network;

/// <summary>
/// Our own ad network for the desktop, behind <see cref="IAdNetwork"/>: it starts after a short delay, fills
/// banners, interstitials and rewarded videos after a latency with the fill rate and the faults of its
/// <see cref="TestAdsConfig"/>, and shows its ads in the window as scene objects on top of the game. Timing runs on
/// the engine's unscaled clock (so headless runs are repeatable); every event is raised on a worker thread, as an
/// SDK's are, and the game brings it to the main thread itself.
/// </summary>
public sealed class TestAdNetwork : IAdNetwork, IEngineService
{
    private readonly List<(double At, Action Raise)> _due = new();
    private readonly List<TestFullScreenAd> _showing = new();
    private readonly Random _fill;
    private Engine? _engine;
    private TestAdViews? _views;

    public TestAdNetwork(TestAdsConfig config, int seed = 0)
    {
        Config = config;
        _fill = new Random(config.Seed ?? seed);
    }

    public TestAdsConfig Config { get; }

    internal Engine Engine => _engine ?? throw new InvalidOperationException("the ad network is not attached to an engine");

    internal TestAdViews Views => _views ??= new TestAdViews(Engine, this);

    internal double Now => _engine?.Clock.UnscaledTime ?? 0;

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    public void Attach(Engine engine) => _engine = engine;

    public void SetTestDeviceIds(IReadOnlyList<string> ids) => TestDeviceIds = ids.ToArray();

    public void Initialize(Action<IReadOnlyList<KeyValuePair<string, bool>>> onComplete)
    {
        if (Config.Initialization == "never") return;
        var ready = Config.Initialization == "ready";
        IReadOnlyList<KeyValuePair<string, bool>> report =
        [
            new("Vialora.TestMediation", true),
            new("Vialora.TestNetwork", ready),
        ];
        At(Config.InitSeconds, () =>
        {
            Started = true;
            Emit(null, () => onComplete(report));
            foreach (var load in _waiting) load();
            _waiting.Clear();
        });
    }

    private readonly List<Action> _waiting = new();

    /// <summary>The network has finished starting; loads asked for before wait until then.</summary>
    internal bool Started { get; private set; }

    /// <summary>Runs <paramref name="load"/> once the network has started (never, if it never does).</summary>
    internal void WhenStarted(Action load)
    {
        if (Started) load();
        else _waiting.Add(load);
    }

    public float DeviceScale
    {
        get
        {
            // A desktop counts 96 dots per inch as scale 1.
            var dpi = _engine?.Screen.Dpi ?? 96f;
            return dpi > 0 && float.IsFinite(dpi) ? dpi / 96f : 1f;
        }
    }

    /// <summary>
    /// The configured banner height, or 150 canvas rows' worth of the screen's pixels; never more than a quarter
    /// of the screen, as no network serves a taller banner, so the bar above it stays on screen.
    /// </summary>
    internal float BannerHeightPixels
    {
        get
        {
            var screen = Math.Max(1, _engine?.Screen.Height ?? 1920);
            return MathF.Min(Config.BannerHeight ?? MathF.Round(screen * 150f / 1920f), MathF.Floor(screen / 4f));
        }
    }

    /// <summary>A phone's anchored adaptive banner: about a sixth of the width high, 50 to 90 units.</summary>
    public AdSize AdaptiveBannerSize(int width) => new(width, Math.Clamp(width / 6, 50, 90));

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new TestBannerAd(this, unitId, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new TestInterstitialAd(this, unitId);

    public IRewardedAd CreateRewarded(string unitId) => new TestRewardedAd(this, unitId);

    /// <summary>Runs <paramref name="action"/> on the main thread at the first frame <paramref name="seconds"/> from now.</summary>
    internal void At(double seconds, Action action) => _due.Add((Now + seconds, action));

    /// <summary>Raises an event (or several in one batch) of <paramref name="owner"/> on a worker thread, after the configured delay.</summary>
    internal void Emit(TestAd? owner, Action raise)
    {
        var times = Config.DuplicateEvents ? 2 : 1;
        for (var i = 0; i < times; i++)
            At(Config.EventDelay, () =>
            {
                if (owner is { Destroyed: true }) return;
                _batch.Add(raise);
            });
    }

    internal bool Fills(string format)
    {
        var fill = Config.FillOf(format);
        return fill >= 1 || (fill > 0 && _fill.NextDouble() < fill);
    }

    internal void Opened(TestFullScreenAd ad)
    {
        _showing.Add(ad);
        // The app loses the screen to the ad, as a phone app does; the notice comes as the next frame starts.
        var engine = Engine;
        engine.MainThread.Post(() => engine.NotifyPause(true));
    }

    internal void Closed(TestFullScreenAd ad)
    {
        _showing.Remove(ad);
        var engine = Engine;
        engine.MainThread.Post(() => engine.NotifyPause(false));
    }

    /// <summary>The full-screen ad up now, if any.</summary>
    public string Showing => _showing.Count == 0 ? "none" : _showing[^1].Format;

    private readonly List<Action> _batch = new();

    public void Tick()
    {
        var now = Now;
        if (_due.Count > 0)
        {
            // Due work in the order it was asked for; work it adds waits for a later frame.
            var ready = new List<Action>();
            for (var i = 0; i < _due.Count; i++)
            {
                if (_due[i].At > now) continue;
                ready.Add(_due[i].Raise);
                _due.RemoveAt(i--);
            }
            foreach (var a in ready) a();
        }
        for (var i = _showing.Count - 1; i >= 0; i--) _showing[i].Tick(now);
        _views?.Tick(now);
        if (_batch.Count > 0) RaiseOnWorker();
    }

    private void RaiseOnWorker()
    {
        var batch = _batch.ToArray();
        _batch.Clear();
        // An SDK's thread: the game's handlers must not touch game state here. Waiting keeps frames repeatable.
        var worker = Task.Run(() =>
        {
            foreach (var raise in batch)
            {
                try { raise(); }
                catch (Exception e) { Engine.Logger.Exception(e); }
            }
        });
        if (!worker.Wait(TimeSpan.FromSeconds(2))) Engine.Logger.Warning("ad network: event handlers took over 2 s");
    }
}
