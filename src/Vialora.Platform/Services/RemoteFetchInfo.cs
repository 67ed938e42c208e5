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

    /// <summary>How the last fetch came by its values; <see cref="FetchAnswer.None"/> after a failure.</summary>
    public FetchAnswer Answer { get; init; }

    /// <summary>Until when a fetch uses the values it has without asking (the server's max-age); null: it asks.</summary>
    public DateTimeOffset? FreshUntil { get; init; }
}
