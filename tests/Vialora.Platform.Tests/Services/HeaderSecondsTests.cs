using System.Net.Http.Headers;
using Vialora.Platform.Services;

namespace Vialora.Platform.Tests.Services;

public class HeaderSecondsTests
{
    private const double Longest = int.MaxValue;

    private static HttpResponseHeaders With(string name, string value)
    {
        var response = new HttpResponseMessage();
        response.Headers.TryAddWithoutValidation(name, value);
        return response.Headers;
    }

    [Theory]
    // Retry-After as sent, seconds read (null: none)
    [InlineData("120", 120d)]
    [InlineData("2147483647", 2147483647d)]
    [InlineData("2147483648", Longest)]
    [InlineData("99999999999", Longest)]
    [InlineData("99999999999999999999999999", Longest)]
    [InlineData("-5", null)]
    [InlineData("soon", null)]
    [InlineData("", null)]
    public void An_overlong_retry_after_is_the_longest_wait_not_none(string value, double? seconds)
    {
        var header = HeaderSeconds.RetryAfter(With("Retry-After", value));
        Assert.Equal(seconds, header?.Delta?.TotalSeconds);
    }

    [Theory]
    // Cache-Control as sent, max-age read, no-store, no-cache
    [InlineData("max-age=60", 60d, false, false)]
    [InlineData("max-age=4000000000", Longest, false, false)]
    [InlineData("public, max-age=4000000000", Longest, false, false)]
    [InlineData("max-age=4000000000, no-store", Longest, true, false)]
    [InlineData("no-cache, max-age=99999999999", Longest, false, true)]
    [InlineData("max-age=-1", null, false, false)]
    [InlineData("max-age=abc", null, false, false)]
    public void An_overlong_max_age_keeps_its_freshness_and_its_other_directives(string value, double? maxAge, bool noStore, bool noCache)
    {
        var cache = HeaderSeconds.CacheControl(With("Cache-Control", value));
        Assert.Equal(maxAge, cache?.MaxAge?.TotalSeconds);
        if (maxAge == null) return;
        Assert.Equal(noStore, cache!.NoStore);
        Assert.Equal(noCache, cache.NoCache);
    }

    [Fact]
    public void The_typed_headers_alone_drop_an_overlong_value()
    {
        // Why the raw text is read at all: the runtime's parsers refuse seconds beyond 32 bits as if none were sent.
        Assert.Null(With("Retry-After", "99999999999").RetryAfter);
        Assert.Null(With("Cache-Control", "max-age=4000000000").CacheControl?.MaxAge);
    }
}
