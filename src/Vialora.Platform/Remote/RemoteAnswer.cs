using Vialora.Platform.Services;

namespace Vialora.Platform.Remote;

/// <summary>
/// What one fetch brought: the values (a <see cref="bool"/>, <see cref="long"/>, <see cref="string"/> or a
/// <see cref="WrongKind"/> by key), or why there are none.
/// </summary>
public sealed record RemoteAnswer(FetchFailureReason Failure, IReadOnlyDictionary<string, object>? Values, string? Problem, TimeSpan? RetryAfter = null)
{
    public static RemoteAnswer Ok(IReadOnlyDictionary<string, object> values) => new(FetchFailureReason.None, values, null);
    public static RemoteAnswer Error(string problem) => new(FetchFailureReason.Error, null, problem);
    public static RemoteAnswer Invalid(string problem) => new(FetchFailureReason.Invalid, null, problem);
    public static RemoteAnswer Throttled(TimeSpan retryAfter) => new(FetchFailureReason.Throttled, null, $"throttled for {retryAfter.TotalSeconds:0} s", retryAfter);

    /// <summary>The server's 304: the body the request's validators name is still current. Carries no values.</summary>
    public static RemoteAnswer NotModified(TimeSpan? freshFor) => new(FetchFailureReason.None, null, null) { IsNotModified = true, FreshFor = freshFor };

    public bool IsNotModified { get; init; }

    /// <summary>The body as it came, for answering a later 304; null for a file or a failure.</summary>
    public byte[]? Body { get; init; }

    /// <summary>The body's ETag and Last-Modified, as the server wrote them; null when it sent neither.</summary>
    public RemoteValidators? Validators { get; init; }

    /// <summary>How long the answer stays fresh (Cache-Control max-age less Age); null: ask again next time.</summary>
    public TimeSpan? FreshFor { get; init; }

    /// <summary>The server said no-store: nothing of the body may be kept beyond taking its values.</summary>
    public bool NoStore { get; init; }
}

/// <summary>What a conditional request sends back: If-None-Match with the ETag, If-Modified-Since with Last-Modified.</summary>
public sealed record RemoteValidators(string? ETag, string? LastModified)
{
    public bool IsEmpty => ETag == null && LastModified == null;
}

/// <summary>A fetched value that is neither a bool, a whole number within 64 bits nor a string.</summary>
public sealed record WrongKind(string What);
