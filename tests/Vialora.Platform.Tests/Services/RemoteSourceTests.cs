using Vialora.Platform.Services;
using Vialora.Testing;

namespace Vialora.Platform.Tests.Services;

/// <summary>The remote configuration service against a real HTTP server on the loopback.</summary>
public sealed class RemoteSourceTests
{
    // Generous for answers on a busy machine; short only where the server is meant never to answer.
    private static readonly TimeSpan Short = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Hang = TimeSpan.FromMilliseconds(300);

    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["flag"] = true,
        ["count"] = 5,
        ["text"] = "a",
    };

    private static async Task<(RemoteConfigService Service, Exception? Error)> FetchFromAsync(LocalHttpServer server, string path = "/c.json", TimeSpan? timeout = null)
    {
        var service = RemoteConfigService.For(server.Url(path), timeout ?? Short);
        await service.SetDefaultsAsync(Defaults);
        try
        {
            await service.FetchAsync(TimeSpan.Zero);
            return (service, null);
        }
        catch (RemoteFetchException e)
        {
            return (service, e);
        }
    }

    [Fact]
    public async Task A_JSON_object_is_fetched_and_becomes_current_on_activation()
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.AnswerAsync(c, 200, """{"flag": false, "count": 7, "text": "b", "other": 1}"""));
        var (service, error) = await FetchFromAsync(server);
        Assert.Null(error);
        Assert.Equal(FetchStatus.Success, service.Info.LastFetchStatus);
        Assert.NotNull(service.Info.FetchTime);
        Assert.True(service.GetValue("flag").BooleanValue); // not active yet
        Assert.True(await service.ActivateAsync());
        Assert.False(service.GetValue("flag").BooleanValue);
        Assert.Equal(7, service.GetValue("count").LongValue);
        Assert.Equal("b", service.GetValue("text").StringValue);
        Assert.Equal(RemoteValueSource.Remote, service.GetValue("text").Source);
    }

    public static TheoryData<int, string, string?, FetchFailureReason> Failures => new()
    {
        { 404, "{}", null, FetchFailureReason.Error },
        { 500, "{}", null, FetchFailureReason.Error },
        { 200, "this is not json", null, FetchFailureReason.Invalid },
        { 200, "[1, 2]", null, FetchFailureReason.Invalid },
        { 200, "", null, FetchFailureReason.Invalid },
        { 200, "{\"text\": \"" + new string('x', 300 * 1024) + "\"}", null, FetchFailureReason.Error },
        { 429, "{}", "120", FetchFailureReason.Throttled },
        // Only a request with validators can be answered "not modified".
        { 304, "", null, FetchFailureReason.Error },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failed_fetches_keep_the_defaults_and_say_why(int status, string body, string? retryAfter, FetchFailureReason reason)
    {
        using var server = new LocalHttpServer(c =>
        {
            if (retryAfter != null) c.Response.Headers["Retry-After"] = retryAfter;
            return LocalHttpServer.AnswerAsync(c, status, body);
        });
        var (service, error) = await FetchFromAsync(server);
        Assert.NotNull(error);
        Assert.Equal(FetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(reason, service.Info.LastFetchFailureReason);
        Assert.False(await service.ActivateAsync());
        Assert.Equal(RemoteValueSource.Default, service.GetValue("count").Source);
        Assert.Equal(5, service.GetValue("count").LongValue);
    }

    [Fact]
    public async Task A_body_over_the_limit_without_a_length_is_cut_off()
    {
        using var server = new LocalHttpServer(async c =>
        {
            c.Response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            chunk.AsSpan().Fill((byte)' ');
            for (var i = 0; i < 64; i++) await c.Response.OutputStream.WriteAsync(chunk);
        });
        var (service, error) = await FetchFromAsync(server);
        Assert.NotNull(error);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        using var stop = new CancellationTokenSource();
        using var server = new LocalHttpServer(c => Task.Delay(Timeout.Infinite, stop.Token));
        var (service, error) = await FetchFromAsync(server, timeout: Hang);
        Assert.Contains("no answer", error!.Message);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        stop.Cancel();
    }

    [Fact]
    public async Task A_throttled_service_does_not_ask_again_before_the_end()
    {
        using var server = new LocalHttpServer(c =>
        {
            c.Response.Headers["Retry-After"] = "3600";
            return LocalHttpServer.AnswerAsync(c, 429, "{}");
        });
        var (service, _) = await FetchFromAsync(server);
        var end = service.Info.ThrottledEndTime;
        Assert.NotNull(end);
        await Assert.ThrowsAsync<RemoteFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Single(server.Paths);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        Assert.Equal(end, service.Info.ThrottledEndTime);
    }

    [Fact]
    public async Task A_redirect_to_another_scheme_is_refused_and_one_within_it_followed()
    {
        using var server = new LocalHttpServer(c =>
        {
            if (c.Request.Url!.AbsolutePath == "/away")
            {
                c.Response.Headers["Location"] = "ftp://127.0.0.1/c.json";
                return LocalHttpServer.AnswerAsync(c, 302, "");
            }
            if (c.Request.Url!.AbsolutePath == "/moved")
            {
                c.Response.Headers["Location"] = "/c.json";
                return LocalHttpServer.AnswerAsync(c, 301, "");
            }
            return LocalHttpServer.AnswerAsync(c, 200, """{"count": 9}""");
        });
        var (refused, error) = await FetchFromAsync(server, "/away");
        Assert.Contains("refused", error!.Message);
        Assert.Equal(FetchFailureReason.Error, refused.Info.LastFetchFailureReason);

        var (followed, none) = await FetchFromAsync(server, "/moved");
        Assert.Null(none);
        await followed.ActivateAsync();
        Assert.Equal(9, followed.GetValue("count").LongValue);
    }

    [Fact]
    public async Task A_second_fetch_while_one_runs_ends_at_once_as_pending()
    {
        var release = new TaskCompletionSource();
        using var server = new LocalHttpServer(async c =>
        {
            await release.Task;
            await LocalHttpServer.AnswerAsync(c, 200, """{"count": 3}""");
        });
        var service = RemoteConfigService.For(server.Url("/c.json"), TimeSpan.FromSeconds(5));
        await service.SetDefaultsAsync(Defaults);
        var first = service.FetchAsync(TimeSpan.Zero);
        var second = service.FetchAsync(TimeSpan.Zero);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Pending, service.Info.LastFetchStatus);
        release.SetResult();
        await first;
        Assert.Equal(FetchStatus.Success, service.Info.LastFetchStatus);
        Assert.Single(server.Paths);
    }

    [Fact]
    public async Task A_fetch_still_running_at_the_end_is_cancelled_and_keeps_nothing()
    {
        using var server = new LocalHttpServer(async c =>
        {
            await Task.Delay(1500);
            await LocalHttpServer.AnswerAsync(c, 200, """{"count": 3}""");
        });
        var service = RemoteConfigService.For(server.Url("/c.json"), TimeSpan.FromSeconds(5));
        await service.SetDefaultsAsync(Defaults);
        var fetch = service.FetchAsync(TimeSpan.Zero);
        service.Dispose();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => fetch);
        Assert.False(await service.ActivateAsync());
        Assert.Equal(5, service.GetValue("count").LongValue);
    }

    [Theory]
    [InlineData("""{"flag": "yes"}""", "flag")]
    [InlineData("""{"count": "7"}""", "count")]
    [InlineData("""{"count": 7.5}""", "count")]
    [InlineData("""{"count": 99999999999999999999}""", "count")]
    [InlineData("""{"text": 1}""", "text")]
    [InlineData("""{"text": null}""", "text")]
    public async Task A_value_of_the_wrong_type_keeps_the_previous_value(string body, string key)
    {
        var answers = new Queue<string>(["""{"flag": false, "count": 6, "text": "b"}""", body]);
        using var server = new LocalHttpServer(c => LocalHttpServer.AnswerAsync(c, 200, answers.Dequeue()));
        var service = RemoteConfigService.For(server.Url("/c.json"), Short);
        await service.SetDefaultsAsync(Defaults);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
        var before = service.GetValue(key);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
        Assert.Equal(before, service.GetValue(key));
    }

    [Fact]
    public async Task An_integer_beyond_32_bits_stays_whole()
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.AnswerAsync(c, 200, """{"count": 4294967301}"""));
        var (service, _) = await FetchFromAsync(server);
        await service.ActivateAsync();
        Assert.Equal(4294967301L, service.GetValue("count").LongValue);
    }

    [Fact]
    public async Task A_file_is_read_like_an_answer_and_a_missing_one_fails()
    {
        using var dir = new TempDir();
        var path = System.IO.Path.Combine(dir.Path, "remote.json");
        File.WriteAllText(path, """{"text": "from file"}""");
        var service = RemoteConfigService.For(path);
        await service.SetDefaultsAsync(Defaults);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
        Assert.Equal("from file", service.GetValue("text").StringValue);

        var missing = RemoteConfigService.For(System.IO.Path.Combine(dir.Path, "none.json"));
        await Assert.ThrowsAsync<RemoteFetchException>(() => missing.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Error, missing.Info.LastFetchFailureReason);
    }

    // The runtime reads file://localhost/srv/c.json as the share \\localhost\srv\c.json, which outside Windows is a
    // relative path: the fetch failed, or read another file.
    [Theory]
    [InlineData("{path}")]
    [InlineData("file://{path}")]
    [InlineData("file://localhost{path}")]
    [InlineData("file://LocalHost{path}")]
    public async Task A_file_address_names_the_local_file(string address)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var path = System.IO.Path.Combine(dir.Path, "remote config.json");
        File.WriteAllText(path, """{"text": "from file"}""");
        var service = RemoteConfigService.For(address.Replace("{path}", address == "{path}" ? path : Uri.EscapeDataString(path).Replace("%2F", "/")));
        await service.SetDefaultsAsync(Defaults);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
        Assert.Equal("from file", service.GetValue("text").StringValue);
    }

    // A byte-order mark before the object made the whole body "not JSON".
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_that_starts_with_a_byte_order_mark_is_read(bool overHttp)
    {
        const string body = "\uFEFF{\"count\": 7}";
        using var dir = new TempDir();
        using var server = new LocalHttpServer(c => LocalHttpServer.AnswerAsync(c, 200, body));
        var path = System.IO.Path.Combine(dir.Path, "remote.json");
        File.WriteAllText(path, body.TrimStart('\uFEFF'), new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var service = RemoteConfigService.For(overHttp ? server.Url("/c.json") : path, Short);
        await service.SetDefaultsAsync(Defaults);
        await service.FetchAsync(TimeSpan.Zero);
        await service.ActivateAsync();
        Assert.Equal(7, service.GetValue("count").LongValue);
    }

    // Some regular files state 0 bytes and block a reader that asks for more (/proc/kmsg waits for the kernel's
    // next message): the fetch never ended, and no later one could start.
    [Fact]
    public async Task A_file_that_states_no_length_is_not_read_past_it()
    {
        const string path = "/proc/kmsg";
        if (!File.Exists(path)) return;
        var service = RemoteConfigService.For(path);
        await service.SetDefaultsAsync(Defaults);
        var fetch = service.FetchAsync(TimeSpan.Zero);
        // Bounded only so that a regression fails instead of hanging the suite.
        var ended = await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(10))) == fetch;
        Assert.True(ended, "the fetch never ended");
        await Assert.ThrowsAsync<RemoteFetchException>(() => fetch);
        Assert.Equal(RemoteValueSource.Default, service.GetValue("count").Source);
    }

    // Text the runtime cannot turn into a string (a lone surrogate, bytes that are not UTF-8) threw out of the fetch,
    // which then stayed pending with no reason given.
    [Theory]
    [InlineData("{\"text\": \"\\ud800\", \"count\": 7}", FetchStatus.Success)]
    [InlineData("{\"text\": \"\xff\xfe\", \"count\": 7}", FetchStatus.Success)]
    [InlineData("{\"\\udc00\": 1, \"count\": 7}", FetchStatus.Failure)]
    public async Task Text_that_is_not_Unicode_ends_the_fetch_and_keeps_the_previous_value(string body, FetchStatus status)
    {
        using var dir = new TempDir();
        var path = System.IO.Path.Combine(dir.Path, "remote.json");
        File.WriteAllBytes(path, body.Select(c => (byte)c).ToArray());
        var service = RemoteConfigService.For(path);
        await service.SetDefaultsAsync(Defaults);
        try { await service.FetchAsync(TimeSpan.Zero); }
        catch (RemoteFetchException) { }
        await service.ActivateAsync();
        Assert.Equal(status, service.Info.LastFetchStatus);
        Assert.Equal("a", service.GetValue("text").StringValue);
        Assert.Equal(status == FetchStatus.Success ? 7 : 5, service.GetValue("count").LongValue);
    }

    // A FIFO with no writer would block the open for ever, leaving every later fetch pending; a device never ends.
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public async Task A_path_that_is_not_a_regular_file_fails_at_once(string kind)
    {
        using var dir = new TempDir();
        var path = kind.StartsWith('/') ? kind : System.IO.Path.Combine(dir.Path, kind);
        if (kind == "fifo")
        {
            if (OperatingSystem.IsWindows()) return;
            using var mk = System.Diagnostics.Process.Start("mkfifo", path)!;
            mk.WaitForExit();
        }
        if (kind == "folder") Directory.CreateDirectory(path);
        var service = RemoteConfigService.For(path);
        await service.SetDefaultsAsync(Defaults);
        var fetch = service.FetchAsync(TimeSpan.Zero);
        // Bounded only so that a regression fails instead of hanging the suite.
        var ended = await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(10))) == fetch;
        Assert.True(ended, "the fetch never ended");
        await Assert.ThrowsAsync<RemoteFetchException>(() => fetch);
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        Assert.Equal(RemoteValueSource.Default, service.GetValue("count").Source);
    }

    [Fact]
    public async Task Without_a_service_every_fetch_fails_with_reason_error()
    {
        var service = RemoteConfigService.Offline();
        await service.SetDefaultsAsync(Defaults);
        await Assert.ThrowsAsync<RemoteFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        Assert.True(service.GetValue("flag").BooleanValue);
        Assert.Equal(RemoteValue.Static, service.GetValue("unknown"));
    }
}
