namespace Vialora.Platform.Services;

public enum FetchFailureReason
{
    None,
    /// <summary>The answer was not a JSON object.</summary>
    Invalid,
    /// <summary>The server asked us to wait; see <see cref="RemoteFetchInfo.ThrottledEndTime"/>.</summary>
    Throttled,
    /// <summary>No answer, a failed answer, a body over the limit, or no remote service at all.</summary>
    Error,
}
