namespace Vialora.Platform.Services;

public enum RemoteValueSource
{
    /// <summary>Neither fetched nor in the defaults: the type's zero.</summary>
    Static,
    Default,
    Remote,
}
