using System.Collections.Concurrent;
using System.Net;
using Vialora.Platform.Remote;
using Vialora.Platform.Services;
using Vialora.Platform.Tests.Engine;
using Vialora.Testing;

namespace Vialora.Platform.Tests.Services;

/// <summary>Remote values behind an HTTP cache: validators sent back, 304s, max-age, and the body kept between runs.</summary>
public sealed class ConditionalFetchTests
{
    private static readonly TimeSpan Short = TimeSpan.FromSeconds(5);
    private const string Body = """{"count": 7, "text": "served"}""";
    private static readonly Dictionary<string, object> Defaults = new() { ["count"] = 5, ["text"] = "a" };

    /// <summary>A server with one body and the headers it is given; answers 304 when a request's validator matches.</summary>
    private sealed class CachingServer : IDisposable
    {
        private readonly LocalHttpServer _server;

        public CachingServer(string? etag, string? lastModified, string? cacheControl = null, string? age = null)
        {
            _server = new LocalHttpServer(c =>
            {
                var inm = c.Request.Headers["If-None-Match"];
                var ims = c.Request.Headers["If-Modified-Since"];
                Requests.Enqueue((inm, ims));
                if (etag != null) c.Response.Headers["ETag"] = etag;
                if (lastModified != null) c.Response.Headers["Last-Modified"] = lastModified;
                if (cacheControl != null) c.Response.Headers["Cache-Control"] = cacheControl;
                if (age != null) c.Response.Headers["Age"] = age;
                var current = (etag != null && inm == etag) || (etag == null && lastModified != null && ims == lastModified);
                if (!current) return LocalHttpServer.AnswerAsync(c, 200, Served);
                c.Response.StatusCode = 304;
                return Task.CompletedTask;
            });
        }

        public string Served { get; set; } = Body;

        public ConcurrentQueue<(string? IfNoneMatch, string? IfModifiedSince)> Requests { get; } = new();

        public string Url => _server.Url("/c.json");

        public void Dispose() => _server.Dispose();
    }

    private static async Task<RemoteConfigService> ServiceAsync(string url, TimeProvider? clock = null)
    {
        var service = RemoteConfigService.For(url, Short, clock: clock);
        await service.SetDefaultsAsync(Defaults);
        return service;
    }

    private static async Task FetchAndActivateAsync(RemoteConfigService service)
    {
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
    }

    public static TheoryData<string?, string?, string?, bool> Validators => new()
    {
        { "\"v1\"", null, null, true },
        { "W/\"weak-1\"", null, null, true },
        { null, "Wed, 21 Oct 2026 07:28:00 GMT", null, true },
        { "\"v1\"", "Wed, 21 Oct 2026 07:28:00 GMT", null, true },
        { null, null, null, false },
        // Nothing of a no-store answer is kept, so nothing can be revalidated.
        { "\"v1\"", "Wed, 21 Oct 2026 07:28:00 GMT", "no-store", false },
    };

    [Theory]
    [MemberData(nameof(Validators))]
    public async Task The_validators_go_back_as_written_and_a_304_keeps_the_values(string? etag, string? lastModified, string? cacheControl, bool conditional)
    {
        using var server = new CachingServer(etag, lastModified, cacheControl);
        var service = await ServiceAsync(server.Url);
        await FetchAndActivateAsync(service);
        await FetchAndActivateAsync(service);

        var requests = server.Requests.ToArray();
        Assert.Equal(2, requests.Length);
        Assert.Equal((null, null), requests[0]);
        Assert.Equal(conditional ? (etag, lastModified) : (null, null), requests[1]);
        Assert.Equal(FetchStatus.Success, service.Info.LastFetchStatus);
        Assert.Equal(conditional ? FetchAnswer.NotModified : FetchAnswer.Body, service.Info.Answer);
        Assert.Equal(2, service.Info.Fetches);
        Assert.Equal(7, service.GetValue("count").LongValue);
        Assert.Equal("served", service.GetValue("text").StringValue);
    }

    [Fact]
    public async Task A_changed_body_is_taken_whole_and_then_revalidated_by_its_own_validator()
    {
        var etag = "\"v1\"";
        using var server = new LocalHttpServer(c =>
        {
            c.Response.Headers["ETag"] = etag;
            return c.Request.Headers["If-None-Match"] == etag
                ? Task.FromResult(c.Response.StatusCode = 304)
                : LocalHttpServer.AnswerAsync(c, 200, etag == "\"v1\"" ? Body : """{"count": 8}""");
        });
        var service = await ServiceAsync(server.Url("/c.json"));
        await FetchAndActivateAsync(service);
        etag = "\"v2\"";
        await FetchAndActivateAsync(service);
        Assert.Equal((FetchAnswer.Body, 8), (service.Info.Answer, service.GetValue("count").LongValue));
        await FetchAndActivateAsync(service);
        Assert.Equal((FetchAnswer.NotModified, 8), (service.Info.Answer, service.GetValue("count").LongValue));
        Assert.Equal("served", service.GetValue("text").StringValue);
    }

    public static TheoryData<string?, string?, int, bool> Freshness => new()
    {
        { "max-age=300", null, 299, false },
        { "public, max-age=60", null, 30, false },
        { "max-age=300", null, 300, true },
        // A cache on the way held it for 250 of its 300 s.
        { "max-age=300", "250", 60, true },
        { "max-age=300, no-cache", null, 1, true },
        { "no-store", null, 1, true },
        { null, null, 1, true },
        // A clock set back does not stretch the answer's life.
        { "max-age=300", null, -60, true },
    };

    [Theory]
    [MemberData(nameof(Freshness))]
    public async Task A_fetch_within_max_age_asks_nothing_and_keeps_the_values(string? cacheControl, string? age, int later, bool asks)
    {
        using var server = new CachingServer("\"v1\"", null, cacheControl, age);
        var clock = new ManualClock();
        var service = await ServiceAsync(server.Url, clock);
        await FetchAndActivateAsync(service);
        clock.Advance(TimeSpan.FromSeconds(later));
        await FetchAndActivateAsync(service);

        Assert.Equal(asks ? 2 : 1, server.Requests.Count);
        Assert.Equal((FetchStatus.Success, 2), (service.Info.LastFetchStatus, service.Info.Fetches));
        if (!asks) Assert.Equal(FetchAnswer.Fresh, service.Info.Answer);
        Assert.Equal(7, service.GetValue("count").LongValue);
    }

    [Fact]
    public async Task A_304_renews_the_max_age_it_carries()
    {
        using var server = new CachingServer("\"v1\"", null, "max-age=60");
        var clock = new ManualClock();
        var service = await ServiceAsync(server.Url, clock);
        await FetchAndActivateAsync(service);
        clock.Advance(TimeSpan.FromSeconds(61));
        await FetchAndActivateAsync(service);
        clock.Advance(TimeSpan.FromSeconds(59));
        await FetchAndActivateAsync(service);
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(clock.GetUtcNow() + TimeSpan.FromSeconds(1), service.Info.FreshUntil);
    }

    /// <summary>One run of the game's service on <paramref name="engine"/>'s store: a fetch whose values are activated and kept.</summary>
    private static async Task<RemoteConfigService> RunAsync(EngineFixture engine, string url)
    {
        var service = await ServiceAsync(url);
        service.Attach(engine.Engine);
        try { await FetchAndActivateAsync(service); }
        catch (RemoteFetchException) { }
        // What the fetch keeps reaches the store on the main thread.
        engine.Frames(2);
        return service;
    }

    public static TheoryData<string, bool> StoredBodies => new()
    {
        { "kept", true },
        { "other address", false },
        { "", false },
        { "{", false },
        { """{"address": "x", "etag": "\"v1\"", "body": "not base64!"}""", false },
        { "etag with a line break", false },
    };

    [Theory]
    [MemberData(nameof(StoredBodies))]
    public async Task A_run_starts_conditional_only_with_the_whole_body_the_last_one_kept(string stored, bool conditional)
    {
        using var engine = new EngineFixture();
        using var server = new CachingServer("\"v1\"", null);
        await RunAsync(engine, server.Url);
        var kept = KeptBody.FromText(engine.Engine.Store.GetString(KeptBody.StoreKey));
        Assert.NotNull(kept);
        var text = stored switch
        {
            "kept" => kept.ToText(),
            "other address" => (kept with { AddressId = KeptBody.IdOf("http://elsewhere/c.json") }).ToText(),
            "etag with a line break" => (kept with { Validators = new RemoteValidators("\"v1\"\r\nX-Injected: 1", null) }).ToText(),
            _ => stored,
        };
        engine.Engine.Store.SetString(KeptBody.StoreKey, text);

        var next = await RunAsync(engine, server.Url);
        Assert.Equal(conditional ? "\"v1\"" : null, server.Requests.Last().IfNoneMatch);
        Assert.Equal(conditional ? FetchAnswer.NotModified : FetchAnswer.Body, next.Info.Answer);
        // A 304 to the first fetch of a run brings the whole kept body, keys without a mirror included.
        Assert.Equal(7, next.GetValue("count").LongValue);
        Assert.Equal("served", next.GetValue("text").StringValue);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no-store")]
    public async Task An_answer_that_cannot_be_revalidated_takes_the_kept_body_out_of_the_store(string? cacheControl)
    {
        using var engine = new EngineFixture();
        var validators = true;
        using var server = new LocalHttpServer(c =>
        {
            // Later answers either carry no validator or forbid keeping anything of them.
            if (validators || cacheControl != null) c.Response.Headers["ETag"] = validators ? "\"v1\"" : "\"v2\"";
            if (!validators && cacheControl != null) c.Response.Headers["Cache-Control"] = cacheControl;
            return LocalHttpServer.AnswerAsync(c, 200, Body);
        });
        var service = await RunAsync(engine, server.Url("/c.json"));
        Assert.True(engine.Engine.Store.HasKey(KeptBody.StoreKey));
        validators = false;
        await FetchAndActivateAsync(service);
        engine.Frames(2);
        Assert.False(engine.Engine.Store.HasKey(KeptBody.StoreKey));
    }

    // A stored body that no longer reads cannot stand for anything: the 304 is refused and the next fetch asks whole.
    [Fact]
    public async Task A_kept_body_that_does_not_read_fails_the_304_and_is_dropped()
    {
        using var engine = new EngineFixture();
        using var server = new CachingServer("\"v1\"", null);
        var url = server.Url;
        engine.Engine.Store.SetString(KeptBody.StoreKey,
            new KeptBody(KeptBody.IdOf(new Uri(url).AbsoluteUri), new RemoteValidators("\"v1\"", null), "not json"u8.ToArray()).ToText());
        var first = await RunAsync(engine, url);
        Assert.Equal((FetchStatus.Failure, FetchFailureReason.Error), (first.Info.LastFetchStatus, first.Info.LastFetchFailureReason));
        Assert.Equal(5, first.GetValue("count").LongValue);
        Assert.False(engine.Engine.Store.HasKey(KeptBody.StoreKey));
        await FetchAndActivateAsync(first);
        Assert.Equal((null, null), server.Requests.Last());
        Assert.Equal(7, first.GetValue("count").LongValue);
    }
}
