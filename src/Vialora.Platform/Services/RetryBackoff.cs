using System.Net;
using System.Net.Http.Headers;

namespace Vialora.Platform.Services;

/// <summary>How the wait before the next try is drawn from its ceiling.</summary>
public enum BackoffJitter
{
    /// <summary>Anywhere from nothing to the ceiling: clients that failed together come back spread out.</summary>
    Full,

    /// <summary>The ceiling give or take 20 %: how the game waited before; kept to compare against.</summary>
    Narrow,
}

/// <summary>The waits between tries of one batch: exponential back-off with jitter, and the collector's <c>Retry-After</c>.</summary>
public static class RetryBackoff
{
    /// <summary>The ceiling after <paramref name="failures"/> failed tries (1 for the first): first × 2^(failures−1), at most max.</summary>
    public static TimeSpan Ceiling(int failures, TimeSpan first, TimeSpan max)
    {
        var ceiling = first;
        for (var i = 1; i < failures && ceiling < max && ceiling > TimeSpan.Zero; i++) ceiling *= 2;
        return ceiling < max ? ceiling : max;
    }

    /// <summary>
    /// The wait after <paramref name="failures"/> failed tries; <paramref name="unit"/> is a random number in [0, 1).
    /// A collector's <paramref name="retryAfter"/> is the least wait: full jitter draws on top of it, since clients
    /// told the same wait at the same moment would otherwise all come back together.
    /// </summary>
    public static TimeSpan Delay(int failures, UploaderOptions options, double unit, TimeSpan? retryAfter = null)
    {
        var ceiling = Ceiling(failures, options.FirstBackoff, options.MaxBackoff);
        var least = retryAfter ?? TimeSpan.Zero;
        if (options.Jitter == BackoffJitter.Full) return least + ceiling * unit;
        var narrow = ceiling * (0.8 + unit * 0.4);
        return narrow > least ? narrow : least;
    }

    /// <summary>
    /// What a 429 or 503 asks the client to wait (seconds or an HTTP date), at most <paramref name="cap"/>; null for
    /// other answers, no header or one that does not read.
    /// </summary>
    public static TimeSpan? RetryAfter(HttpStatusCode status, RetryConditionHeaderValue? header, DateTimeOffset now, TimeSpan cap)
    {
        if (status is not (HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable) || header == null) return null;
        var wait = header.Delta ?? (header.Date is { } date ? date - now : null);
        if (wait is not { } w) return null;
        return w < TimeSpan.Zero ? TimeSpan.Zero : w > cap ? cap : w;
    }
}
