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
    private readonly Func<RemoteValidators?, CancellationToken, Task<RemoteAnswer>>? _fetch;
    private readonly string _where;
    // Names the address in the store; null where nothing is kept between runs (a file).
    private readonly string? _addressId;
    private readonly Lock _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _active = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, object>? _fetched;
    private RemoteFetchInfo _info = RemoteFetchInfo.Initial;
    private Task? _running;

    // The last good body with its validators: sent back on every later request, and what a 304 stands for.
    private KeptBody? _kept;
    // The kept body's values were handed to activation in this run; a body from the store's last run was not.
    private bool _keptTaken;
    private DateTimeOffset? _freshFrom;
    private TimeProvider _clock;
    private Engine? _engine;

    private readonly DependencyStatus _dependencies;
    private IDisposable? _owned;

    /// <param name="dependencies">What the dependency check reports (a test may make it fail).</param>
    public RemoteConfigService(Func<CancellationToken, Task<RemoteAnswer>>? fetch, string where, TimeProvider? clock = null,
        DependencyStatus dependencies = DependencyStatus.Available)
        : this(fetch == null ? null : (_, token) => fetch(token), where, null, clock, dependencies)
    {
    }

    private RemoteConfigService(Func<RemoteValidators?, CancellationToken, Task<RemoteAnswer>>? fetch, string where, string? addressId,
        TimeProvider? clock, DependencyStatus dependencies)
    {
        _dependencies = dependencies;
        _fetch = fetch;
        _where = where;
        _addressId = addressId;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>No remote service: every fetch fails with reason error.</summary>
    public static RemoteConfigService Offline() => new(null, "nowhere");

    /// <summary>An http(s) address, a file:// address or a file path.</summary>
    /// <param name="clock">Where freshness and fetch times are read; the engine's wall clock when not given.</param>
    public static RemoteConfigService For(string address, TimeSpan? timeout = null, HttpMessageHandler? handler = null, TimeProvider? clock = null)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var fetch = RemoteFetchers.Http(uri, out var client, timeout, handler);
            return new RemoteConfigService(fetch, RemoteFetchers.ForLog(uri), KeptBody.IdOf(uri.AbsoluteUri), clock, DependencyStatus.Available) { _owned = client };
        }
        var path = uri is { IsFile: true } ? LocalPath(uri) : Path.GetFullPath(address);
        return new RemoteConfigService(RemoteFetchers.File(path), path, clock);
    }

    /// <summary>
    /// The path of a file address. The host "localhost" names this machine, as no host does; the runtime takes
    /// any host for a network share, which outside Windows becomes a relative path such as "\\localhost\srv\c.json".
    /// </summary>
    public static string LocalPath(Uri file) =>
        file.IsUnc && string.Equals(file.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            ? new UriBuilder(file) { Host = "" }.Uri.LocalPath
            : file.LocalPath;

    /// <summary>Takes the body the last run kept for this address, so that this run's first fetch is conditional too.</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        if (_clock == TimeProvider.System) _clock = engine.Services.WallClock;
        if (_addressId == null) return;
        var kept = KeptBody.FromText(engine.Store.GetString(KeptBody.StoreKey));
        lock (_gate)
        {
            _kept = kept?.AddressId == _addressId ? kept : null;
            _keptTaken = false;
        }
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
            // Within the server's max-age the values in hand are the answer. A clock set back ends it.
            if (_info is { LastFetchStatus: FetchStatus.Success, FreshUntil: { } fresh } && _freshFrom <= now && now < fresh)
            {
                _info = _info with { Fetches = _info.Fetches + 1, Answer = FetchAnswer.Fresh };
                // Said at once: this fetch ends here, on the main thread, before its completion is told.
                _engine?.Logger.Log($"remote configuration from {_where}: fresh for {(fresh - now).TotalSeconds:0} s more (Cache-Control max-age); no request, values kept");
                return Task.CompletedTask;
            }
            if (_info.ThrottledEndTime is { } end && now < end) return Failed(RemoteAnswer.Throttled(end - now), keepThrottle: true);
            if (cacheExpiration > TimeSpan.Zero && _info is { LastFetchStatus: FetchStatus.Success, FetchTime: { } last } && now - last < cacheExpiration)
            {
                _info = _info with { Fetches = _info.Fetches + 1, Answer = FetchAnswer.Fresh };
                return Task.CompletedTask;
            }
            _info = _info with { LastFetchStatus = FetchStatus.Pending };
            var token = _stop.Token;
            var fetch = _fetch;
            var kept = _kept;
            var keptTaken = _keptTaken;
            return _running = Task.Run(async () =>
            {
                var answer = await fetch(kept?.Validators, token).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
                IReadOnlyDictionary<string, object>? values = answer.Values;
                var keptUnreadable = false;
                if (answer.IsNotModified && !keptTaken)
                {
                    // A body from the last run: its values are this run's to take.
                    var again = RemoteJson.Parse(kept!.Body);
                    values = again.Values;
                    keptUnreadable = again.Failure != FetchFailureReason.None;
                    if (keptUnreadable) answer = RemoteAnswer.Error("the kept body does not read; the next fetch asks for it whole");
                }
                KeptBody? keep = null;
                var keepChanged = false;
                lock (_gate)
                {
                    if (answer.Failure == FetchFailureReason.None)
                    {
                        if (!answer.IsNotModified)
                        {
                            keep = answer is { Body: { } body, Validators: { } validators, NoStore: false } && _addressId != null
                                ? new KeptBody(_addressId, validators, body)
                                : null;
                            keepChanged = keep == null ? _kept != null : !keep.SameAs(_kept);
                            _kept = keep;
                        }
                        if (values != null) _fetched = values;
                        _keptTaken = true;
                        _freshFrom = now;
                        _info = _info with
                        {
                            LastFetchStatus = FetchStatus.Success,
                            LastFetchFailureReason = FetchFailureReason.None,
                            FetchTime = _clock.GetUtcNow(),
                            Fetches = _info.Fetches + 1,
                            Answer = answer.IsNotModified ? FetchAnswer.NotModified : FetchAnswer.Body,
                            FreshUntil = answer.FreshFor is { } freshFor ? now + freshFor : null,
                        };
                    }
                    else
                    {
                        if (keptUnreadable)
                        {
                            _kept = null;
                            keepChanged = true;
                        }
                        Fail(answer, keepThrottle: false);
                    }
                }
                if (keepChanged) Persist(keep);
                if (answer.Failure == FetchFailureReason.None)
                {
                    if (answer.IsNotModified) Report("not modified (HTTP 304); values kept");
                    return;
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
            Answer = FetchAnswer.None,
        };
    }

    // The cause goes to the log on the main thread; the game's own lines say only that the fetch failed.
    private void Report(RemoteAnswer answer) => Report(answer.Problem);

    private void Report(string? what)
    {
        var line = _fetch == null ? $"remote configuration: {what}" : $"remote configuration from {_where}: {what}";
        if (_engine is { } engine) engine.MainThread.Post(() => engine.Logger.Log(line));
    }

    // The store is the main thread's; null forgets what an earlier answer left there.
    private void Persist(KeptBody? keep)
    {
        if (_engine is not { } engine) return;
        var text = keep?.ToText();
        engine.MainThread.Post(() =>
        {
            if (text == null) engine.Store.DeleteKey(KeptBody.StoreKey);
            else engine.Store.SetString(KeptBody.StoreKey, text);
        });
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
        foreach (var line in refused) _engine?.Logger.Warning(line);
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
