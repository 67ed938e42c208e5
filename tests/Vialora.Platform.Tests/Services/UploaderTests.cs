using Microsoft.Extensions.Time.Testing;
using Vialora.Platform.Hosting;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Testing;

namespace Vialora.Platform.Tests.Services;

/// <summary>The event channels and the uploader against a local collector, in a headless engine over a real store.</summary>
public sealed class UploaderTests : IDisposable
{
    private static readonly UploaderOptions Fast = new()
    {
        BatchSize = 50,
        Timeout = TimeSpan.FromMilliseconds(500),
        FirstBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(100),
        QuitWait = TimeSpan.FromSeconds(3),
    };

    private readonly TempDir _dir = new();
    private readonly LocalCollector _collector = new();
    private readonly Logger _logger = new();
    private Platform.Engine? _engine;

    private (Platform.Engine Engine, HeadlessHost Host, IEventSink Analytics) Start(bool noTelemetry = false, Uri? address = null, UploaderOptions? options = null, TimeProvider? time = null)
    {
        var store = SqliteStore.Open(_dir.Path, _ => { });
        var telemetry = new TelemetrySwitch(noTelemetry);
        var services = new GameServices
        {
            Telemetry = telemetry,
            Analytics = new OutboxEventSink(GameEvent.Analytics, telemetry),
            Social = new OutboxEventSink(GameEvent.Social, telemetry),
        };
        services.Background.Add(new OtlpUploader(address ?? new Uri(_collector.Url), telemetry, options ?? Fast, time: time));
        _engine = new Platform.Engine(store, new ResourceStore(_dir.Path), null, _logger, services);
        return (_engine, new HeadlessHost(_engine), services.Analytics);
    }

    private static void Log(IEventSink sink, int from, int count)
    {
        for (var i = from; i < from + count; i++) sink.Log("e" + i, [EventParam.Of("n", i)]);
    }

    /// <summary>Runs frames (real time passing between them) until <paramref name="done"/> or a few seconds.</summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        for (var i = 0; i < 1000 && !done(); i++)
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.True(done(), "not done in time");
    }

    [Fact]
    public void Events_arrive_once_each_in_batches_and_leave_the_outbox()
    {
        var (engine, host, analytics) = Start();
        Log(analytics, 0, 120);
        host.RunFrame();
        RunUntil(host, () => engine.Store.Outbox.Pending == 0);
        var got = _collector.Received.ToList();
        Assert.Equal(Enumerable.Range(0, 120).Select(i => "e" + i), got.Select(r => r.Name));
        Assert.Equal(120, got.Select(r => r.Uid).Distinct().Count());
        Assert.True(_collector.Requests >= 3);
        Assert.Equal(120, engine.Store.Outbox.Sent);
        var first = got[0];
        Assert.Equal("analytics", first.Channel);
        Assert.Equal("0", first.Attributes["n"].GetProperty("intValue").GetString());
    }

    // Both encodings and both framings over a real socket: a collector takes the body by its content headers, so
    // a header that does not match the body loses every event.
    [Theory]
    [InlineData(OtlpProtocol.Json, true, "application/json", "gzip")]
    [InlineData(OtlpProtocol.Json, false, "application/json", "")]
    [InlineData(OtlpProtocol.Protobuf, true, "application/x-protobuf", "gzip")]
    [InlineData(OtlpProtocol.Protobuf, false, "application/x-protobuf", "")]
    public void Each_encoding_carries_the_same_records_under_its_content_headers(OtlpProtocol protocol, bool gzip, string type, string encoding)
    {
        var (engine, host, analytics) = Start(options: Fast with { Protocol = protocol, Gzip = gzip });
        analytics.Log("mixed", [EventParam.Of("i", -7), EventParam.Of("d", 1.5), EventParam.Of("s", "x\"y")]);
        Log(analytics, 0, 60);
        host.RunFrame();
        RunUntil(host, () => engine.Store.Outbox.Pending == 0);
        Assert.All(_collector.Bodies, b => Assert.Equal((type, encoding), (b.Type, b.Encoding)));
        var got = _collector.Received.ToList();
        Assert.Equal(["mixed", .. Enumerable.Range(0, 60).Select(i => "e" + i)], got.Select(r => r.Name));
        var a = got[0].Attributes;
        Assert.Equal("-7", a["i"].GetProperty("intValue").GetString());
        Assert.Equal(1.5, a["d"].GetProperty("doubleValue").GetDouble());
        Assert.Equal("x\"y", a["s"].GetProperty("stringValue").GetString());
        Assert.Equal("analytics", got[1].Channel);
    }

    [Fact]
    public void A_collector_down_for_a_while_gets_every_event_none_twice()
    {
        var (engine, host, analytics) = Start();
        _collector.Status = 503;
        Log(analytics, 0, 80);
        // Refused and tried again twice, while nothing leaves the outbox.
        RunUntil(host, () => _collector.Requests >= 3);
        Assert.Equal(80, engine.Store.Outbox.Pending);
        Log(analytics, 80, 20);
        _collector.Status = 200;
        RunUntil(host, () => engine.Store.Outbox.Pending == 0);
        var names = _collector.Received.Select(r => r.Name).ToList();
        Assert.Equal(100, names.Count);
        Assert.Equal(100, names.Distinct().Count());
    }

    [Fact]
    public void A_collector_that_never_answers_is_tried_again_and_the_quit_does_not_wait_for_it()
    {
        // The request's time-out and the back-off after it run on this clock, pushed on while the frames run.
        var clock = new FakeTimeProvider();
        var (engine, host, analytics) = Start(time: clock);
        _collector.Silent = true;
        Log(analytics, 0, 10);
        RunUntil(host, () =>
        {
            clock.Advance(TimeSpan.FromMilliseconds(50));
            return _collector.Requests >= 2;
        });
        Assert.Equal(10, engine.Store.Outbox.Pending);
        var quit = TimeProvider.System.GetTimestamp();
        engine.Quit();
        Assert.True(TimeProvider.System.GetElapsedTime(quit) < TimeSpan.FromSeconds(2));
        engine.Dispose();
        using var reopened = SqliteStore.Open(_dir.Path, _ => { });
        Assert.Equal(10, reopened.Outbox.Pending);
    }

    [Fact]
    public void A_batch_answered_400_is_dropped_with_one_warning()
    {
        var (engine, host, analytics) = Start();
        _collector.Status = 400;
        Log(analytics, 0, 120);
        RunUntil(host, () => engine.Store.Outbox.Pending == 0);
        Assert.Equal(120, engine.Store.Outbox.Dropped);
        Assert.Equal(3, _logger.Snapshot().Count(e => e.Type == LogType.Warning && e.Message.Contains("refused")));
    }

    // A collector's address may carry a key in its user part or query; the log is a file anyone may be sent.
    [Theory]
    [InlineData(400)]
    [InlineData(401)]
    public void The_log_names_the_collector_without_its_user_part_or_query(int status)
    {
        var address = new UriBuilder(_collector.Url) { UserName = "player", Password = "pw-SECRET", Path = "/v1/logs", Query = "api_key=SECRET" }.Uri;
        var (_, host, analytics) = Start(address: address);
        _collector.Status = status;
        Log(analytics, 0, 3);
        RunUntil(host, () => _logger.Snapshot().Any(e => e.Type == LogType.Warning && e.Message.Contains("event collector")));
        var line = _logger.Snapshot().First(e => e.Message.Contains("event collector")).Message;
        Assert.Contains("/v1/logs", line);
        Assert.DoesNotContain("SECRET", line);
        Assert.DoesNotContain("player", line);
    }

    // The collector's answer says nothing the uploader needs beyond its status. Read whole, a 1.5 GB body took
    // the game to 2.5 GB, and an endless one was read until the time-out, then the batch was sent again and again.
    [Theory]
    [InlineData(1L << 30)]
    [InlineData(-1L)]
    public void A_2xx_with_a_huge_or_endless_body_is_a_delivery_and_its_body_is_not_read(long bodyBytes)
    {
        _collector.AnswerBytes = bodyBytes;
        var (engine, host, analytics) = Start();
        Log(analytics, 0, 30);
        host.RunFrame();
        RunUntil(host, () => engine.Store.Outbox.Pending == 0);
        Assert.Equal(30, engine.Store.Outbox.Sent);
        Assert.Equal(1, _collector.Requests);
        Assert.Equal(30, _collector.Received.Select(r => r.Uid).Distinct().Count());
        // What the game can hold of the answer is what the collector got to write: socket buffers and a little more.
        Assert.InRange(_collector.AnswerBytesWritten, 0, 32L << 20);
    }

    [Fact]
    public void What_waits_at_quit_goes_out_and_stays_gone()
    {
        var (engine, _, analytics) = Start();
        Log(analytics, 0, 130);
        engine.Quit();
        engine.Dispose();
        Assert.Equal(130, _collector.Received.Count);
        using var reopened = SqliteStore.Open(_dir.Path, _ => { });
        Assert.Equal(0, reopened.Outbox.Pending);
    }

    [Fact]
    public void An_event_is_in_the_file_at_the_end_of_the_frame_it_was_logged_in()
    {
        _collector.Status = 503;
        var (_, host, analytics) = Start();
        analytics.Log("first", []);
        host.RunFrame();
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.StoreFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT name || ' ' || channel || ' ' || params FROM outbox";
        Assert.Equal("first analytics {}", select.ExecuteScalar());
    }

    [Fact]
    public void With_telemetry_off_nothing_is_kept_or_sent()
    {
        var (engine, host, analytics) = Start(noTelemetry: true);
        Log(analytics, 0, 5);
        host.RunFrames(10);
        Assert.Equal(0, engine.Store.Outbox.Pending);
        Assert.Empty(engine.Services.Journal.Events);
        Assert.Equal(0, _collector.Requests);
    }

    [Fact]
    public void The_stored_switch_stops_recording_and_sending_in_the_same_frame()
    {
        var (engine, host, analytics) = Start();
        _collector.Status = 503;
        Log(analytics, 0, 5);
        host.RunFrame();
        engine.Store.SetInt(TelemetrySwitch.Key, 0);
        Log(analytics, 5, 5);
        _collector.Status = 200;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            Thread.Sleep(10);
        }
        // The batch on its way is called back, unless its answer was already in when the switch flipped.
        Assert.Equal(5, engine.Store.Outbox.Pending + engine.Store.Outbox.Sent);
        Assert.DoesNotContain(_collector.Received, r => r.Name is "e5" or "e9");
    }

    public void Dispose()
    {
        _engine?.Dispose();
        _collector.Dispose();
        _logger.Dispose();
        _dir.Dispose();
    }
}
