using System.Collections;
using System.Globalization;
using Vialora.Ads;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;

namespace Vialora.Remote;

/// <summary>
/// Brings up the remote configuration and analytics services at start, builds the defaults from the stored mirror,
/// fetches, copies every remote value into its class-wide field and the mirror, and fetches again on resume.
/// Also the gate of the analytics events. Main thread only: service tasks come back through the main-thread queue.
/// </summary>
public sealed partial class RemoteConfigController : Component
{
    // Google's published sample units, in the AdMob form; they never earn and never need an account.
    internal const string BannerUnit = "ca-app-pub-3940256099942544/6300978111";
    internal const string InterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    internal const string RewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>True once analytics is enabled; every <see cref="LogEvent(string)"/> is dropped before.</summary>
    public bool AnalyticsReady;

    /// <summary>Set by the first pause/resume notification of a run.</summary>
    public bool IsStarted;

    /// <summary>Level starts, wins and retries of this run, reported at quit.</summary>
    public int CountPlay, CountPlayWin, CountPlayLose;

    public readonly Dictionary<string, object> DefaultConfig = new(StringComparer.Ordinal);
    public DependencyStatus DependencyStatus = DependencyStatus.UnavailableOther;
    public IRemoteConfigSource? RemoteSource;

    private bool _quitting;
    private RoutineHandle? _refetch;
    private int _fetchesUnderWay;

    /// <summary>The service's fetch information as of the last fetch whose values the game has taken in.</summary>
    public RemoteFetchInfo TakenIn { get; private set; } = RemoteFetchInfo.Initial;

    /// <summary>
    /// The fetch as the game stands with it: pending from the request until its values are in, then what the service
    /// said of it. The service's own information turns to success on its worker, frames before the values are copied.
    /// </summary>
    public RemoteFetchInfo FetchState => _fetchesUnderWay > 0
        ? TakenIn with { LastFetchStatus = FetchStatus.Pending, LastFetchFailureReason = FetchFailureReason.None }
        : TakenIn;

    protected override void Awake() => Engine.Parts.Set(this);

    protected override void Start()
    {
        AnalyticsReady = false;
        OnMain(Services.RemoteConfig.CheckAndFixDependenciesAsync(), task =>
        {
            DependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (DependencyStatus != DependencyStatus.Available)
            {
                Engine.Logger.Error("Could not resolve all Firebase dependencies: " + DependencyStatus);
                return;
            }
            RemoteSource = Services.RemoteConfig;
            InitAnalytics();
            InitRemoteConfig();
        });
    }

    /// <summary>Runs <paramref name="then"/> on the main thread once <paramref name="task"/> has ended: at once if it already has.</summary>
    private void OnMain<T>(T task, Action<T> then) where T : Task
    {
        if (task.IsCompleted)
        {
            then(task);
            return;
        }
        var queue = Engine.MainThread;
        task.ContinueWith(t => queue.Post(() =>
        {
            if (!_quitting) then((T)t);
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void InitAnalytics()
    {
        Services.Analytics.SetCollectionEnabled(true);
        AnalyticsReady = true;
        LogEvent(Engine, "app_loading");
        LogFirstTime();
    }

    public void InitRemoteConfig()
    {
        Engine.Logger.Log("InitRemoteConfig");
        DefaultConfig.Clear();
        foreach (var key in Keys) DefaultConfig[key.Key] = DefaultOf(key);
        _ = RemoteSource!.SetDefaultsAsync(DefaultConfig);
        FetchData();
    }

    /// <summary>The default of a key: the stored mirror first, the built-in value as the fallback.</summary>
    private object DefaultOf(RemoteKey key)
    {
        if (key.Key is ListBigAds or ListSmallAds or ListViewAds) return key.Default;
        var store = Engine.Store;
        return key.Kind switch
        {
            RemoteKind.Bool => store.GetString(key.Key, (bool)key.Default ? "true" : "false") == "true",
            RemoteKind.Integer => store.GetInt(key.Key, (int)key.Default),
            _ => store.GetString(key.Key, (string)key.Default),
        };
    }

    /// <summary>Fetches with no cache; the service's own throttling still applies. Nothing without a service.</summary>
    public void FetchData()
    {
        if (RemoteSource == null) return;
        _fetchesUnderWay++;
        OnMain(RemoteSource.FetchAsync(TimeSpan.Zero), FetchComplete);
    }

    private void FetchComplete(Task task)
    {
        if (_quitting || RemoteSource == null) return;
        if (task.IsCanceled) Engine.Logger.Log("Fetch canceled.");
        else if (task.IsFaulted) Engine.Logger.Log("Fetch encountered an error.");
        else Engine.Logger.Log("Fetch completed successfully!");

        var info = RemoteSource.Info;
        switch (info.LastFetchStatus)
        {
            case FetchStatus.Pending:
                Engine.Logger.Log("Latest Fetch call still pending.");
                break;
            case FetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Engine.Logger.Log("Fetch throttled until " + LocalText(info.ThrottledEndTime));
                break;
            case FetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Engine.Logger.Log("Fetch failed for unknown reason");
                break;
            case FetchStatus.Success:
                OnMain(RemoteSource.ActivateAsync(), _ =>
                {
                    Engine.Logger.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", LocalText(RemoteSource.Info.FetchTime)));
                    AfterFetch();
                });
                return;
        }
        AfterFetch();
    }

    private void AfterFetch()
    {
        CopyRemoteValues();
        TakenIn = RemoteSource!.Info;
        _fetchesUnderWay = Math.Max(0, _fetchesUnderWay - 1);
        OnRemoteValuesLoaded();
        AttributionEvents.LogEvent(Engine, "LaunchApp");
        LogEvent(Engine, "app_loading");
    }

    private string LocalText(DateTimeOffset? time) =>
        time is { } t ? TimeZoneInfo.ConvertTime(t, Services.WallClock.LocalTimeZone).DateTime.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>Copies every key from the service into its value field and, where mirrored, into the store.</summary>
    public void CopyRemoteValues()
    {
        var store = Engine.Store;
        var values = RemoteValues.Of(Engine);
        foreach (var key in Keys)
        {
            var value = RemoteSource!.GetValue(key.Key);
            switch (key.Kind)
            {
                case RemoteKind.Bool:
                    key.Set(values, value.BooleanValue);
                    if (key.Mirrored) store.SetString(key.Key, value.BooleanValue ? "true" : "false");
                    break;
                case RemoteKind.Integer:
                    key.Set(values, value.LongValue);
                    if (key.Mirrored) store.SetInt(key.Key, unchecked((int)value.LongValue));
                    break;
                default:
                    key.Set(values, value.StringValue);
                    if (key.Mirrored) store.SetString(key.Key, value.StringValue);
                    break;
            }
        }
    }

    public void OnRemoteValuesLoaded()
    {
        Engine.Logger.Log("--Load Remote Config From FireBase--");
        LoadRequestAds();
    }

    /// <summary>Asks for a rewarded video 3 s of real time later.</summary>
    public void LoadRequestAds() => Engine.Tweens.DelayedCall(3f, () => Engine.Parts.Get<AdPlacementPolicy>()?.RequestVideo(), unscaledTime: true, target: this);

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsStarted)
        {
            IsStarted = true;
            return;
        }
        if (paused) return;
        var ads = Engine.Parts.Get<AdPlacementPolicy>();
        if (ads is { JustShowInters: false } && ads.IsInternetConnection())
        {
            _refetch?.Dispose();
            _refetch = Engine.Routines.Start(Refetch());
        }
        if (ads is { JustShowInters: false } && !ads.IsBannerLoaded() && !ads.IsInterstitialLoaded()) ads.RequestAds();
    }

    private IEnumerator Refetch()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        FetchData();
    }

    protected override void OnApplicationQuit()
    {
        LogEvent(Engine, "play_each_session", "play_number", CountPlay);
        LogEvent(Engine, "play_each_session", "play_win_number", CountPlayWin);
        LogEvent(Engine, "play_each_session", "play_lose_number", CountPlayLose);
        // Whatever the services still answer after this is not taken in.
        _quitting = true;
    }
}
