namespace Vialora.Platform.Services;

/// <summary>An ad network that never finishes starting, so no ad is ever requested.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public void Initialize(Action<IReadOnlyList<KeyValuePair<string, bool>>> onComplete) { }
}
