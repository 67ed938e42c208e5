namespace Vialora.Platform.Services;

/// <summary>What the remote service knows of its last fetch. Times are on the local wall clock.</summary>
public sealed record RemoteFetchInfo(
    FetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTimeOffset? ThrottledEndTime,
    DateTimeOffset? FetchTime,
    int Fetches)
{
    public static readonly RemoteFetchInfo Initial = new(FetchStatus.None, FetchFailureReason.None, null, null, 0);
}
