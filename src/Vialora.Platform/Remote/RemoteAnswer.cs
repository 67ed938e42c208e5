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
}

/// <summary>A fetched value that is neither a bool, a whole number within 64 bits nor a string.</summary>
public sealed record WrongKind(string What);
