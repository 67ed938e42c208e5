namespace Vialora.Platform.Services;

/// <summary>The ad network. Its callbacks arrive on worker threads.</summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> gets each adapter's name and readiness.</summary>
    void Initialize(Action<IReadOnlyList<KeyValuePair<string, bool>>> onComplete);
}
