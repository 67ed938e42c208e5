using System.Globalization;
using System.Net.Http.Headers;

namespace Vialora.Platform.Services;

/// <summary>
/// Retry-After and Cache-Control read also when their seconds do not fit 32 bits. The typed headers drop such a value
/// as if none had been sent, so a server asking for a very long wait would be asked again at once; HTTP caching reads
/// an overlong delta as 2^31 seconds; we read it as the most the headers hold, one second less (68 years).
/// </summary>
public static class HeaderSeconds
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(int.MaxValue);

    public static RetryConditionHeaderValue? RetryAfter(HttpResponseHeaders headers)
    {
        if (headers.RetryAfter is { } typed) return typed;
        return Raw(headers, "Retry-After") is { } raw && Overlong(raw.Trim()) ? new RetryConditionHeaderValue(Longest) : null;
    }

    public static CacheControlHeaderValue? CacheControl(HttpResponseHeaders headers)
    {
        var typed = headers.CacheControl;
        if (typed?.MaxAge != null || Raw(headers, "Cache-Control") is not { } raw) return typed;
        var overlong = false;
        var noStore = typed?.NoStore ?? false;
        var noCache = typed?.NoCache ?? false;
        foreach (var part in raw.Split(','))
        {
            var directive = part.Trim();
            if (directive.StartsWith("max-age=", StringComparison.OrdinalIgnoreCase)) overlong |= Overlong(directive[8..].Trim('"'));
            noStore |= directive.Equals("no-store", StringComparison.OrdinalIgnoreCase);
            noCache |= directive.StartsWith("no-cache", StringComparison.OrdinalIgnoreCase);
        }
        return overlong ? new CacheControlHeaderValue { MaxAge = Longest, NoStore = noStore, NoCache = noCache } : typed;
    }

    private static string? Raw(HttpResponseHeaders headers, string name) =>
        headers.NonValidated.TryGetValues(name, out var values) ? string.Join(",", values) : null;

    // Only digits, and more of them than 32 bits hold: a value the typed parser refused for its size alone.
    private static bool Overlong(string text) =>
        text.Length > 0 && text.All(char.IsAsciiDigit)
        && !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _);
}
