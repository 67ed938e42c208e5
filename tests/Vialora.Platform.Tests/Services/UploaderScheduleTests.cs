using System.Globalization;
using System.Net;
using Microsoft.Extensions.Time.Testing;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Testing;

namespace Vialora.Platform.Tests.Services;

/// <summary>
/// The uploader's waits and batches on a fake clock, over a transport that answers at once: every decision happens
/// on the test's thread, so a wait is checked to the millisecond with no sleep.
/// </summary>
public sealed class UploaderScheduleTests
{
    private static readonly DateTimeOffset Start = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly FakeTimeProvider _clock = new(Start);
    private readonly EventOutbox _outbox = new();

    /// <summary>Answers every request with what <see cref="Answer"/> gives; 0 leaves the request without an answer.</summary>
    private sealed class ScriptedTransport(FakeTimeProvider clock) : HttpMessageHandler
    {
        public Func<HttpResponseMessage?> Answer { get; set; } = () => new HttpResponseMessage(HttpStatusCode.OK);
        public List<(DateTimeOffset At, List<LocalCollector.Record> Records, int PlainBytes)> Requests { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            var content = request.Content!;
            var body = content.ReadAsByteArrayAsync(token).GetAwaiter().GetResult();
            var plain = LocalCollector.Decode(body, string.Join(",", content.Headers.ContentEncoding));
            Requests.Add((clock.GetUtcNow(), LocalCollector.Parse(plain, content.Headers.ContentType?.MediaType ?? ""), plain.Length));
            if (Answer() is { } answer) return Task.FromResult(answer);
            var silent = new TaskCompletionSource<HttpResponseMessage>();
            token.Register(() => silent.TrySetCanceled(token));
            return silent.Task;
        }
    }

    private sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }

    private (OtlpUploader Uploader, ScriptedTransport Transport) Uploader(UploaderOptions options, double unit = 0.5)
    {
        var transport = new ScriptedTransport(_clock);
        var uploader = new OtlpUploader(new Uri("http://collector.test/v1/logs"), new TelemetrySwitch(), options with { SendOnCaller = true },
            transport, _clock, new FixedRandom(unit));
        uploader.Attach(_outbox, null);
        return (uploader, transport);
    }

    private void Log(int count, string param = "")
    {
        for (var i = 0; i < count; i++)
            _outbox.Append(new OutboxRow($"u{_outbox.Pending}", "analytics", "e" + i, param == "" ? "{}" : $$"""{"p":"{{param}}"}""", 1));
    }

    // The tries a clock's advance makes due run inside it only where no synchronization context is set, and xunit
    // sets one.
    private static void WithoutContext(Action action)
    {
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(context); }
    }

    private void Advance(TimeSpan span) => WithoutContext(() => _clock.Advance(span));

    private static void Tick(OtlpUploader uploader) => WithoutContext(uploader.Tick);

    /// <summary>Advances the clock in steps of <paramref name="step"/>, ticking after each, for <paramref name="span"/>.</summary>
    private void Run(OtlpUploader uploader, TimeSpan span, TimeSpan step)
    {
        for (var t = TimeSpan.Zero; t < span; t += step)
        {
            Advance(step);
            Tick(uploader);
        }
    }

    // The wait after a first failed try, with the random draw at 0.5 and a first back-off of 1 s: full jitter waits
    // 0.5 s, the narrow jitter 1 s; a 429's or 503's Retry-After (seconds or date, capped at 5 minutes) comes first,
    // full jitter's draw on top of it; a request with no answer waits out its 10 s time-out first.
    [Theory]
    [InlineData(BackoffJitter.Full, 503, null, 500)]
    [InlineData(BackoffJitter.Narrow, 503, null, 1000)]
    [InlineData(BackoffJitter.Full, 503, "30", 30_500)]
    [InlineData(BackoffJitter.Full, 429, "30", 30_500)]
    [InlineData(BackoffJitter.Full, 500, "30", 500)]
    [InlineData(BackoffJitter.Full, 502, "30", 500)]
    [InlineData(BackoffJitter.Full, 503, "0", 500)]
    [InlineData(BackoffJitter.Full, 503, "100000", 300_500)]
    [InlineData(BackoffJitter.Full, 503, "+45", 45_500)]
    [InlineData(BackoffJitter.Full, 429, "-45", 500)]
    [InlineData(BackoffJitter.Full, 503, "soon", 500)]
    [InlineData(BackoffJitter.Narrow, 503, "30", 30_000)]
    [InlineData(BackoffJitter.Narrow, 503, "0", 1000)]
    [InlineData(BackoffJitter.Full, 0, null, 10_500)]
    public void The_second_try_comes_exactly_when_the_back_off_and_the_collector_allow(BackoffJitter jitter, int status, string? retryAfter, int expectedMs)
    {
        var (uploader, transport) = Uploader(new UploaderOptions { Jitter = jitter });
        transport.Answer = () =>
        {
            if (status == 0) return null;
            var answer = new HttpResponseMessage((HttpStatusCode)status);
            // "+N" and "-N" stand for an HTTP date N seconds from now.
            var header = retryAfter is ['+' or '-', ..]
                ? (_clock.GetUtcNow() + TimeSpan.FromSeconds(int.Parse(retryAfter, CultureInfo.InvariantCulture))).ToString("R", CultureInfo.InvariantCulture)
                : retryAfter;
            if (header != null) answer.Headers.TryAddWithoutValidation("Retry-After", header);
            return answer;
        };
        Log(3);
        Tick(uploader);
        Assert.Single(transport.Requests);
        // In steps: a timer that fires inside one long advance sees the clock at its end.
        Run(uploader, TimeSpan.FromMilliseconds(expectedMs - 1), TimeSpan.FromMilliseconds(1));
        Assert.Single(transport.Requests);
        Advance(TimeSpan.FromMilliseconds(1));
        Tick(uploader);
        Assert.Equal(2, transport.Requests.Count);
        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), transport.Requests[1].At - transport.Requests[0].At);
        Assert.True(uploader.Failing);
        Assert.Equal(3, _outbox.Pending);
    }

    // Each failure doubles the ceiling up to a minute; the wait is the draw (0.5 here) of that ceiling, or the
    // ceiling give or take 20 % (1.0 at a draw of 0.5) for the narrow jitter. A long outage must not overflow it.
    [Theory]
    [InlineData(BackoffJitter.Full, new[] { 0.5, 1, 2, 4, 8, 16, 30, 30, 30 })]
    [InlineData(BackoffJitter.Narrow, new[] { 1.0, 2, 4, 8, 16, 32, 60, 60, 60 })]
    public void Waits_grow_by_doubling_to_the_cap(BackoffJitter jitter, double[] gaps)
    {
        var (uploader, transport) = Uploader(new UploaderOptions { Jitter = jitter });
        transport.Answer = () => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
        Log(1);
        Tick(uploader);
        Run(uploader, TimeSpan.FromSeconds(gaps.Sum() + 0.5), TimeSpan.FromMilliseconds(10));
        var seen = transport.Requests.Zip(transport.Requests.Skip(1), (a, b) => Math.Round((b.At - a.At).TotalSeconds, 2));
        Assert.Equal(gaps, seen);
    }

    // Counted in a loop, the ceiling must stop doubling at the cap (and at nothing, which never grows) rather
    // than run through every failure of a long outage.
    [Theory]
    [InlineData(1000, 60_000, int.MaxValue, 60_000)]
    [InlineData(0, 60_000, int.MaxValue, 0)]
    [InlineData(1000, 60_000, 0, 1000)]
    public void The_ceiling_stops_at_the_cap_after_any_number_of_failures(int firstMs, int maxMs, int failures, int expectedMs)
    {
        Assert.Equal(TimeSpan.FromMilliseconds(expectedMs), RetryBackoff.Ceiling(failures, TimeSpan.FromMilliseconds(firstMs), TimeSpan.FromMilliseconds(maxMs)));
    }

    [Fact]
    public void After_a_delivery_the_next_batch_starts_again_from_the_first_back_off()
    {
        var (uploader, transport) = Uploader(new UploaderOptions { BatchSize = 2 });
        var answers = new Queue<HttpStatusCode>([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable]);
        transport.Answer = () => new HttpResponseMessage(answers.TryDequeue(out var s) ? s : HttpStatusCode.OK);
        Log(4);
        Tick(uploader);
        Run(uploader, TimeSpan.FromSeconds(3), TimeSpan.FromMilliseconds(10));
        var at = transport.Requests.Select(r => Math.Round((r.At - Start).TotalSeconds, 2)).ToList();
        // 503, 0.5 s, 503, 1 s, 200, then the next batch: 503, 0.5 s (not 2 s), 200.
        Assert.Equal([0, 0.5, 1.5, 1.5, 2.0], at.Take(5));
        Assert.Equal(0, _outbox.Pending);
    }

    // A batch goes in requests of at most 200 records and at most 1,000,000 bytes before compression; one record
    // larger than that goes alone rather than holding up every record behind it.
    [Theory]
    [InlineData(OtlpProtocol.Json, 450, 0, 3)]
    [InlineData(OtlpProtocol.Protobuf, 450, 0, 3)]
    [InlineData(OtlpProtocol.Json, 25, 300_000, 9)]
    [InlineData(OtlpProtocol.Protobuf, 25, 300_000, 9)]
    [InlineData(OtlpProtocol.Json, 2000, 6_000, 13)]
    [InlineData(OtlpProtocol.Protobuf, 2000, 6_000, 13)]
    [InlineData(OtlpProtocol.Json, 2, 1_500_000, 2)]
    [InlineData(OtlpProtocol.Protobuf, 2, 1_500_000, 2)]
    public void Requests_stay_within_the_collector_limits_and_carry_every_event_once(OtlpProtocol protocol, int events, int paramBytes, int expectedRequests)
    {
        var (uploader, transport) = Uploader(new UploaderOptions { Protocol = protocol });
        Log(events, new string('x', paramBytes));
        for (var i = 0; i < 100 && _outbox.Pending > 0; i++) Tick(uploader);
        Assert.Equal(0, _outbox.Pending);
        Assert.Equal(expectedRequests, transport.Requests.Count);
        Assert.All(transport.Requests, r =>
        {
            Assert.InRange(r.Records.Count, 1, 200);
            if (r.Records.Count > 1) Assert.InRange(r.PlainBytes, 0, 1_000_000);
        });
        var uids = transport.Requests.SelectMany(r => r.Records).Select(r => r.Uid).ToList();
        Assert.Equal(Enumerable.Range(0, events).Select(i => $"u{i}"), uids);
    }
}
