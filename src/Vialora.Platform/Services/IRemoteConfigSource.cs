namespace Vialora.Platform.Services;

/// <summary>
/// The remote configuration service. Called on the main thread; its tasks end on worker threads, so a caller
/// brings their continuations back through the main-thread queue before touching game state.
/// </summary>
public interface IRemoteConfigSource
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Values are <see cref="bool"/>, <see cref="int"/> or <see cref="string"/>; their types are the keys' types.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches unless the last successful fetch is younger than <paramref name="cacheExpiration"/>. Faults when the fetch failed.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values current; true when there were fetched values to take.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The activated value, else the default, else <see cref="RemoteValue.Static"/>. Main thread.</summary>
    RemoteValue GetValue(string key);

    RemoteFetchInfo Info { get; }
}
