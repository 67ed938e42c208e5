using Vialora.Platform.Logging;
using Vialora.Platform.Remote;

namespace Vialora.Platform.Services;

/// <summary>
/// Our remote configuration service: a JSON object of key to value, fetched by a fetcher (HTTP(S) or a file) on a
/// worker thread, one fetch at a time. Keeps the last fetch's status, failure reason, throttle end and time; fetched
/// values wait until <see cref="ActivateAsync"/>, where a value whose type is not its key's type keeps the previous
/// value of that key with one Warning. Without a fetcher every fetch fails with reason error.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigSource, IEngineService, IDisposable
{
    private readonly Func<CancellationToken, Task<RemoteAnswer>>? _fetch;
    private readonly string _where;
    private readonly Lock _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, object>? _fetched;
    private RemoteFetchInfo _info = RemoteFetchInfo.Initial;
    private Task? _running;
    private TimeProvider _clock;
    private Engine? _engine;

    private readonly DependencyStatus _dependencies;
    private IDisposable? _owned;

    /// <param name="dependencies">What the dependency check reports (a test may make it fail).</param>
    public RemoteConfigService(Func<CancellationToken, Task<RemoteAnswer>>? fetch, string where, TimeProvider? clock = null,
        DependencyStatus dependencies = DependencyStatus.Available)
    {
        _dependencies = dependencies;
        _fetch = fetch;
        _where = where;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>No remote service: every fetch fails with reason error.</summary>
    public static RemoteConfigService Offline() => new(null, "nowhere");

    /// <summary>An http(s) address, a file:// address or a file path.</summary>
    public static RemoteConfigService For(string address, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var fetch = RemoteFetchers.Http(uri, out var client, timeout, handler);
            return new RemoteConfigService(fetch, RemoteFetchers.ForLog(uri)) { _owned = client };
        }
        var path = uri is { IsFile: true } ? LocalPath(uri) : Path.GetFullPath(address);
        return new RemoteConfigService(RemoteFetchers.File(path), path);
    }

    /// <summary>
    /// The path of a file address. The host "localhost" names this machine, as no host does; the runtime takes
    /// any host for a network share, which outside Windows becomes a relative path such as "\\localhost\srv\c.json".
    /// </summary>
    public static string LocalPath(Uri file) =>
        file.IsUnc && string.Equals(file.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            ? new UriBuilder(file) { Host = "" }.Uri.LocalPath
            : file.LocalPath;

    public void Attach(Engine engine)
    {
        _engine = engine;
        if (_clock == TimeProvider.System) _clock = engine.Services.WallClock;
    }

    public RemoteFetchInfo Info
    {
        get { lock (_gate) return _info; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = _dependencies;
        // Without a service there is nothing to check; with one the answer comes from a worker, as an SDK's does.
        return _fetch == null ? Task.FromResult(status) : Task.Run(() => status);
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            _defaults.Clear();
            foreach (var (key, value) in defaults) _defaults[key] = value is int i ? (long)i : value;
        }
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_running is { IsCompleted: false })
            {
                // One fetch at a time: a second call ends at once and finds the first still pending.
                _info = _info with { LastFetchStatus = FetchStatus.Pending };
                return Task.CompletedTask;
            }
            var now = _clock.GetUtcNow();
            if (_fetch == null) return Failed(RemoteAnswer.Error("no remote configuration service"));
            if (_info.ThrottledEndTime is { } end && now < end) return Failed(RemoteAnswer.Throttled(end - now), keepThrottle: true);
            if (cacheExpiration > TimeSpan.Zero && _info is { LastFetchStatus: FetchStatus.Success, FetchTime: { } last } && now - last < cacheExpiration)
            {
                _info = _info with { Fetches = _info.Fetches + 1 };
                return Task.CompletedTask;
            }
            _info = _info with { LastFetchStatus = FetchStatus.Pending };
            var token = _stop.Token;
            var fetch = _fetch;
            return _running = Task.Run(async () =>
            {
                var answer = await fetch(token).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
                lock (_gate)
                {
                    if (answer.Failure == FetchFailureReason.None)
                    {
                        _fetched = answer.Values;
                        _info = _info with
                        {
                            LastFetchStatus = FetchStatus.Success,
                            LastFetchFailureReason = FetchFailureReason.None,
                            FetchTime = _clock.GetUtcNow(),
                            Fetches = _info.Fetches + 1,
                        };
                        return;
                    }
                    Fail(answer, keepThrottle: false);
                }
                Report(answer);
                throw new RemoteFetchException(answer.Problem ?? answer.Failure.ToString());
            }, token);
        }
    }

    private Task Failed(RemoteAnswer answer, bool keepThrottle = false)
    {
        Fail(answer, keepThrottle);
        Report(answer);
        return Task.FromException(new RemoteFetchException(answer.Problem ?? answer.Failure.ToString()));
    }

    // Under the gate.
    private void Fail(RemoteAnswer answer, bool keepThrottle)
    {
        var throttleEnd = answer.Failure == FetchFailureReason.Throttled && !keepThrottle
            ? _clock.GetUtcNow() + (answer.RetryAfter ?? TimeSpan.Zero)
            : _info.ThrottledEndTime;
        _info = _info with
        {
            LastFetchStatus = FetchStatus.Failure,
            LastFetchFailureReason = answer.Failure,
            ThrottledEndTime = throttleEnd,
            Fetches = _info.Fetches + 1,
        };
    }

    // The cause goes to the log on the main thread; the game's own lines say only that the fetch failed.
    private void Report(RemoteAnswer answer)
    {
        var line = _fetch == null ? $"remote configuration: {answer.Problem}" : $"remote configuration from {_where}: {answer.Problem}";
        if (_engine is { } engine) engine.MainThread.Post(() => GameLog.Log(line));
    }

    public Task<bool> ActivateAsync()
    {
        List<string> refused = new();
        bool took;
        lock (_gate)
        {
            took = _fetched != null;
            if (_fetched != null)
            {
                foreach (var (key, value) in _fetched)
                {
                    if (value is WrongKind wrong)
                    {
                        if (_defaults.ContainsKey(key)) refused.Add($"remote value of '{key}' is {wrong.What}; it keeps its previous value");
                        continue;
                    }
                    if (_defaults.TryGetValue(key, out var typed) && typed.GetType() != value.GetType())
                    {
                        refused.Add($"remote value of '{key}' is {Describe(value)}, not {Describe(typed)}; it keeps its previous value");
                        continue;
                    }
                    _active[key] = value;
                }
                _fetched = null;
            }
        }
        foreach (var line in refused) GameLog.Warning(line);
        return Task.FromResult(took);
    }

    private static string Describe(object value) => value switch
    {
        bool => "a bool",
        long => "an integer",
        _ => "a string",
    };

    public RemoteValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var v)) return new RemoteValue(v, RemoteValueSource.Remote);
            if (_defaults.TryGetValue(key, out var d)) return new RemoteValue(d, RemoteValueSource.Default);
            return RemoteValue.Static;
        }
    }

    /// <summary>Ends a running fetch: its task is cancelled and nothing of it is kept.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        _owned?.Dispose();
    }
}

/// <summary>A remote configuration fetch that brought no values.</summary>
public sealed class RemoteFetchException(string message) : Exception(message);
