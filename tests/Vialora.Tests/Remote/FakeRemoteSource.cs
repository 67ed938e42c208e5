using Vialora.Platform.Services;

namespace Vialora.Tests.Remote;

/// <summary>A remote service whose answers the test sets; its tasks end at once, so scene tests stay frame exact.</summary>
internal sealed class FakeRemoteSource : IRemoteConfigSource
{
    private readonly Dictionary<string, object> _defaults = new();
    private readonly Dictionary<string, object> _active = new();
    private Dictionary<string, object>? _staged;

    public Task<DependencyStatus> Dependencies { get; set; } = Task.FromResult(DependencyStatus.Available);

    /// <summary>What the next fetch leaves as the service's fetch information.</summary>
    public RemoteFetchInfo NextInfo { get; set; } = new(FetchStatus.Failure, FetchFailureReason.Error, null, null, 0);

    public Dictionary<string, object>? NextValues { get; set; }

    /// <summary>The fetch task ends faulted (as a failed fetch does) unless this is false.</summary>
    public bool FetchFaults { get; set; } = true;

    public int FetchCalls { get; private set; }

    /// <summary>When set, a fetch ends only when the test completes this, its information already set (as a worker sets it).</summary>
    public TaskCompletionSource? Hold { get; set; }

    public RemoteFetchInfo Info { get; private set; } = RemoteFetchInfo.Initial;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Dependencies;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (k, v) in defaults) _defaults[k] = v;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        FetchCalls++;
        Info = NextInfo with { Fetches = FetchCalls };
        _staged = NextValues;
        if (Hold != null) return Hold.Task;
        return FetchFaults ? Task.FromException(new RemoteFetchException("test")) : Task.CompletedTask;
    }

    public Task<bool> ActivateAsync()
    {
        if (_staged == null) return Task.FromResult(false);
        foreach (var (k, v) in _staged) _active[k] = v;
        _staged = null;
        return Task.FromResult(true);
    }

    public RemoteValue GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? new RemoteValue(v, RemoteValueSource.Remote)
        : _defaults.TryGetValue(key, out var d) ? new RemoteValue(d, RemoteValueSource.Default)
        : RemoteValue.Static;
}
