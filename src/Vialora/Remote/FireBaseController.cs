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
public sealed partial class FireBaseController : Component
{
    // Google's published sample units, in the AdMob form; they never earn and never need an account.
    internal const string BannerUnit = "ca-app-pub-3940256099942544/6300978111";
    internal const string InterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    internal const string RewardedUnit = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>True once analytics is enabled; every <see cref="LogEvent(string)"/> is dropped before.</summary>
    public bool finishInitFirebase;

    /// <summary>Set by the first pause/resume notification of a run.</summary>
    public bool isStarted;

    /// <summary>Level starts, wins and retries of this run, reported at quit.</summary>
    public int countPlay, countPlayWin, countPlayLose;

    public readonly Dictionary<string, object> defaultConfig = new(StringComparer.Ordinal);
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public IRemoteConfigSource? firebaseRemote;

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
        finishInitFirebase = false;
        OnMain(Services.RemoteConfig.CheckAndFixDependenciesAsync(), task =>
        {
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus != DependencyStatus.Available)
            {
                Engine.Logger.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
                return;
            }
            firebaseRemote = Services.RemoteConfig;
            InitFireBaseAnalytics();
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

    public void InitFireBaseAnalytics()
    {
        Services.Analytics.SetCollectionEnabled(true);
        finishInitFirebase = true;
        LogEvent(Engine, "app_loading");
        LogFirstTime();
    }

    public void InitRemoteConfig()
    {
        Engine.Logger.Log("InitRemoteConfig");
        defaultConfig.Clear();
        foreach (var key in Keys) defaultConfig[key.Key] = DefaultOf(key);
        _ = firebaseRemote!.SetDefaultsAsync(defaultConfig);
        FetchData();
    }

    /// <summary>The default of a key: the stored mirror first, the built-in value as the fallback.</summary>
    private object DefaultOf(RemoteKey key)
    {
        if (key.Key is list_big_ads or list_small_ads or list_view_ads) return key.Default;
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
        if (firebaseRemote == null) return;
        _fetchesUnderWay++;
        OnMain(firebaseRemote.FetchAsync(TimeSpan.Zero), FetchComplete);
    }

    private void FetchComplete(Task task)
    {
        if (_quitting || firebaseRemote == null) return;
        if (task.IsCanceled) Engine.Logger.Log("Fetch canceled.");
        else if (task.IsFaulted) Engine.Logger.Log("Fetch encountered an error.");
        else Engine.Logger.Log("Fetch completed successfully!");

        var info = firebaseRemote.Info;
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
                OnMain(firebaseRemote.ActivateAsync(), _ =>
                {
                    Engine.Logger.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", LocalText(firebaseRemote.Info.FetchTime)));
                    AfterFetch();
                });
                return;
        }
        AfterFetch();
    }

    private void AfterFetch()
    {
        GetRemoteConfigFromFireBase();
        TakenIn = firebaseRemote!.Info;
        _fetchesUnderWay = Math.Max(0, _fetchesUnderWay - 1);
        LoadRemoteConfigFromFireBase();
        AppsFlyerController.LogEvent(Engine, "LaunchApp");
        LogEvent(Engine, "app_loading");
    }

    private string LocalText(DateTimeOffset? time) =>
        time is { } t ? TimeZoneInfo.ConvertTime(t, Services.WallClock.LocalTimeZone).DateTime.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>Copies every key from the service into its value field and, where mirrored, into the store.</summary>
    public void GetRemoteConfigFromFireBase()
    {
        var store = Engine.Store;
        var values = RemoteValues.Of(Engine);
        foreach (var key in Keys)
        {
            var value = firebaseRemote!.GetValue(key.Key);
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

    public void LoadRemoteConfigFromFireBase()
    {
        Engine.Logger.Log("--Load Remote Config From FireBase--");
        LoadRequestAds();
    }

    /// <summary>Asks for a rewarded video 3 s of real time later.</summary>
    public void LoadRequestAds() => Engine.Tweens.DelayedCall(3f, () => Engine.Parts.Get<VX_AdManager>()?.RequestVideo(), unscaledTime: true, target: this);

    protected override void OnApplicationPause(bool paused)
    {
        if (!isStarted)
        {
            isStarted = true;
            return;
        }
        if (paused) return;
        var ads = Engine.Parts.Get<VX_AdManager>();
        if (ads is { justShowInters: false } && ads.IsInternetConnection())
        {
            _refetch?.Dispose();
            _refetch = Engine.Routines.Start(Refetch());
        }
        if (ads is { justShowInters: false } && !ads.IsBannerLoaded() && !ads.IsInterstitialLoaded()) ads.RequestAds();
    }

    private IEnumerator Refetch()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForSeconds(0.5f);
        FetchData();
    }

    protected override void OnApplicationQuit()
    {
        LogEvent(Engine, "play_each_session", "play_number", countPlay);
        LogEvent(Engine, "play_each_session", "play_win_number", countPlayWin);
        LogEvent(Engine, "play_each_session", "play_lose_number", countPlayLose);
        // Whatever the services still answer after this is not taken in.
        _quitting = true;
    }
}
