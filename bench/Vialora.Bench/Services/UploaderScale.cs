using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;

namespace Vialora.Bench.Services;

/// <summary>
/// Many players' uploaders against one collector that answers 503 for a minute, then recovers. Each client is the
/// game's own <see cref="OtlpUploader"/> over its own outbox, on its own fake clock (all advanced together in steps
/// of 100 ms), sending through an in-process transport that stands for the collector farm: no sockets, no sleeps,
/// the same events for every back-off compared. Usage: <c>uploader-scale [CLIENTS] [--retry-after S] [--timeline]</c>
/// (<c>--retry-after</c>: the 503s carry <c>Retry-After: S</c>; <c>--timeline</c>: every second's requests).
/// </summary>
public static class UploaderScale
{
    private static readonly DateTimeOffset Epoch = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(100);

    // The outage, and when the players stop making events (the run then goes on until every outbox is empty).
    private const int DownFrom = 30, DownUntil = 90, EventsUntil = 240, GiveUpAt = 600;

    // A player in a level makes an event every 20 s on average (level starts and ends, screens, ads).
    private const double EventsPerSecond = 1 / 20.0;

    public static int Run(string[] args)
    {
        var clients = args.Length > 0 && int.TryParse(args[0], Measure.Inv, out var n) ? n : 10_000;
        var timeline = args.Contains("--timeline");
        var at = Array.IndexOf(args, "--retry-after");
        var retryAfter = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], Measure.Inv) : 0;
        Measure.Header($"uploader-scale: {clients:N0} clients, one event every {1 / EventsPerSecond:0} s each; the collector answers 503" +
                       (retryAfter > 0 ? $" with Retry-After: {retryAfter}" : "") + $" from {DownFrom} s to {DownUntil} s");
        var runs = new List<Result>();
        foreach (var jitter in new[] { BackoffJitter.Full, BackoffJitter.Narrow })
        {
            var started = Stopwatch.GetTimestamp();
            runs.Add(Simulate(clients, jitter, retryAfter));
            Console.WriteLine($"   {Name(jitter)}: simulated in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s of real time");
        }
        Report(runs, timeline);
        Sizes();
        Console.WriteLine($"   load average after: {Measure.LoadAverage()}");
        return runs.All(static r => r.Lost == 0 && r.Repeated == 0) ? 0 : 1;
    }

    private static string Name(BackoffJitter jitter) =>
        jitter == BackoffJitter.Full ? "full jitter" : "doubling ±20 % (before)";

    private sealed record Result(
        BackoffJitter Jitter, int[] Requests, int[] Refused, int[] Waiting, long Events, long DeliveredOnce, long Repeated,
        long Lost, long PlainBytes, long WireBytes, long AcceptedRequests, int EmptyAt);

    private static Result Simulate(int count, BackoffJitter jitter, int retryAfter)
    {
        var collector = new FarmCollector { RetryAfter = retryAfter };
        var options = new UploaderOptions { Jitter = jitter, SendOnCaller = true };
        var telemetry = new TelemetrySwitch();
        var clients = new Client[count];
        for (var i = 0; i < count; i++) clients[i] = new Client(i, collector, options, telemetry);
        var waiting = new int[GiveUpAt + 1];
        var emptyAt = -1;
        var steps = (int)(TimeSpan.FromSeconds(GiveUpAt) / Step);
        for (var k = 1; k <= steps; k++)
        {
            var now = Step * k;
            collector.Now = now;
            var making = now < TimeSpan.FromSeconds(EventsUntil);
            foreach (var c in clients) c.Step(now, making);
            if (k % 10 != 0) continue;
            var second = (int)now.TotalSeconds;
            var pending = 0;
            foreach (var c in clients) pending += c.Outbox.Pending;
            waiting[second] = pending;
            if (!making && pending == 0)
            {
                emptyAt = second;
                break;
            }
        }
        long events = 0;
        foreach (var c in clients)
        {
            events += c.Made;
            c.Uploader.Dispose();
        }
        var once = collector.Delivered.Values.Count(static v => v == 1);
        var repeated = collector.Delivered.Values.Count(static v => v > 1);
        // Never taken by the collector: still in an outbox at the end, or gone from it without a delivery.
        var lost = events - collector.Delivered.Count;
        return new Result(jitter, collector.Requests, collector.Refused, waiting, events, once, repeated, lost,
            collector.PlainBytes, collector.WireBytes, collector.Accepted, emptyAt);
    }

    private sealed class Client
    {
        private static readonly string[] Levels = Enumerable.Range(1, 200).Select(static n => n.ToString(Measure.Inv)).ToArray();
        private readonly FakeTimeProvider _clock = new(Epoch);
        private readonly Random _events;
        private readonly int _id;
        private TimeSpan _next;

        public Client(int id, FarmCollector collector, UploaderOptions options, TelemetrySwitch telemetry)
        {
            _id = id;
            // The same players make the same events whatever the back-off compared.
            _events = new Random(id * 7919 + 17);
            Uploader = new OtlpUploader(new Uri("http://collector.test/v1/logs"), telemetry, options, collector, _clock, new Random(id * 104_729 + 5));
            Uploader.Attach(Outbox, null);
            _next = Gap();
        }

        public EventOutbox Outbox { get; } = new();
        public OtlpUploader Uploader { get; }
        public long Made { get; private set; }

        public void Step(TimeSpan now, bool making)
        {
            _clock.Advance(UploaderScale.Step);
            while (making && _next <= now)
            {
                var level = Levels[_events.Next(Levels.Length)];
                var (name, param) = _events.Next(3) switch
                {
                    0 => ("play_level", $$"""{"level_name":{{level}}}"""),
                    1 => ($"game_scene_play_{int.Parse(level, Measure.Inv):D3}", "{}"),
                    _ => ("level_end", $$"""{"level_name":{{level}},"moves":{{_events.Next(5, 60)}},"result":"win"}"""),
                };
                Outbox.Append(new OutboxRow($"{_id:x8}{Made:x8}{_events.NextInt64():x16}", "analytics", name, param, (Epoch + now).ToUnixTimeMilliseconds() * 1_000_000));
                Made++;
                _next += Gap();
            }
            Uploader.Tick();
        }

        private TimeSpan Gap() => TimeSpan.FromSeconds(-Math.Log(1 - _events.NextDouble()) / EventsPerSecond);
    }

    /// <summary>The collector farm as the clients see it: 503 while down, else 200 for a body it reads whole.</summary>
    private sealed class FarmCollector : HttpMessageHandler
    {
        public TimeSpan Now;
        public int RetryAfter;
        public readonly int[] Requests = new int[GiveUpAt + 2];
        public readonly int[] Refused = new int[GiveUpAt + 2];
        public readonly Dictionary<string, int> Delivered = new(StringComparer.Ordinal);
        public long PlainBytes, WireBytes, Accepted;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            var second = (int)Now.TotalSeconds;
            Requests[second]++;
            if (second >= DownFrom && second < DownUntil)
            {
                Refused[second]++;
                var busy = new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
                if (RetryAfter > 0) busy.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(RetryAfter));
                return Task.FromResult(busy);
            }
            var content = request.Content!;
            var body = content.ReadAsByteArrayAsync(token).GetAwaiter().GetResult();
            var plain = content.Headers.ContentEncoding.Contains("gzip") ? Gunzip(body) : body;
            WireBytes += body.Length;
            PlainBytes += plain.Length;
            Accepted++;
            foreach (var uid in Uids(plain)) Delivered[uid] = Delivered.GetValueOrDefault(uid) + 1;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
        }

        private static byte[] Gunzip(byte[] body)
        {
            using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
            using var plain = new MemoryStream(body.Length * 4);
            gzip.CopyTo(plain);
            return plain.ToArray();
        }

        private static IEnumerable<string> Uids(byte[] json)
        {
            using var doc = JsonDocument.Parse(json);
            var list = new List<string>();
            foreach (var rl in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
                foreach (var sl in rl.GetProperty("scopeLogs").EnumerateArray())
                    foreach (var lr in sl.GetProperty("logRecords").EnumerateArray())
                        foreach (var a in lr.GetProperty("attributes").EnumerateArray())
                            if (a.GetProperty("key").ValueEquals("log.record.uid"))
                                list.Add(a.GetProperty("value").GetProperty("stringValue").GetString()!);
            return list;
        }
    }

    private static void Report(List<Result> runs, bool timeline)
    {
        Console.WriteLine();
        Console.WriteLine("   requests per second at the collector (simulated seconds; steady = mean of 10-29 s)");
        Console.WriteLine($"   {"back-off",-24} {"steady",7} {"at 29 s",8} {"down mean",10} {"down max",9} {"peak after",11} {"at s",5} {"peak/steady",12} {"steady again",13}");
        foreach (var r in runs)
        {
            var steady = r.Requests[10..30].Average();
            var down = r.Requests[DownFrom..DownUntil];
            var after = r.Requests[DownUntil..EventsUntil];
            var peak = after.Max();
            var peakAt = DownUntil + Array.IndexOf(after, peak);
            // The first second after the peak from which the next 10 s average within 10 % of the steady rate.
            var back = Enumerable.Range(peakAt, EventsUntil - peakAt - 10)
                .FirstOrDefault(s => r.Requests[s..(s + 10)].Average() <= steady * 1.1, -1);
            Console.WriteLine($"   {Name(r.Jitter),-24} {steady,7:0} {r.Requests[DownFrom - 1],8} {down.Average(),10:0} {down.Max(),9} {peak,11} {peakAt,5} {peak / steady,12:0.00} {(back < 0 ? "never" : $"{back} s"),13}");
        }
        Console.WriteLine();
        Console.WriteLine("   delivery (docs/services.md: an event goes again only after a kill, a quit's cut-off or a 10 s time-out; none here)");
        Console.WriteLine($"   {"back-off",-24} {"events",9} {"once",9} {"more",6} {"lost",6} {"503s",9} {"requests",9} {"waiting at 89 s",16} {"backlog gone at",16} {"all sent at",12}");
        foreach (var r in runs)
        {
            // Gone: back to twice what waits in the steady state (events made within the last step or so).
            var usual = r.Waiting[10..30].Average();
            var gone = Enumerable.Range(DownUntil, EventsUntil - DownUntil).FirstOrDefault(s => r.Waiting[s] <= Math.Max(2 * usual, 10), -1);
            Console.WriteLine($"   {Name(r.Jitter),-24} {r.Events,9} {r.DeliveredOnce,9} {r.Repeated,6} {r.Lost,6} {r.Refused.Sum(),9} {r.Requests.Sum(),9} {r.Waiting[DownUntil - 1],16} {(gone < 0 ? "never" : $"{gone} s"),16} {(r.EmptyAt < 0 ? "never" : $"{r.EmptyAt} s"),12}");
        }
        Console.WriteLine();
        var all = runs[0];
        Console.WriteLine($"   body bytes per delivered event, in the traffic above ({all.Events / (double)all.AcceptedRequests:0.0} events a request): " +
                          $"JSON {all.PlainBytes / (double)all.Events:0} plain, {all.WireBytes / (double)all.Events:0} gzip");
        if (!timeline) return;
        Console.WriteLine();
        Console.WriteLine($"   second {string.Join(' ', runs.Select(r => $"{Name(r.Jitter),24}"))}");
        for (var s = 25; s < EventsUntil; s++)
            Console.WriteLine($"   {s,6} {string.Join(' ', runs.Select(r => $"{r.Requests[s],24}"))}");
    }

    // What one request of the game's own encoders weighs a record, by batch size: JSON and protobuf, plain and gzip.
    private static void Sizes()
    {
        var rows = new List<OutboxRow>();
        var random = new Random(3);
        for (var i = 0; i < 200; i++)
            rows.Add(new OutboxRow(Guid.NewGuid().ToString("N"), "analytics", "play_level", $$"""{"level_name":{{random.Next(1, 200)}}}""", 1_893_456_000_000_000_000 + i * 1_000_000_000L));
        Console.WriteLine();
        Console.WriteLine("   body bytes per event by request size (\"play_level\" with one parameter)");
        Console.WriteLine($"   {"events",7} {"JSON",7} {"JSON gzip",10} {"protobuf",9} {"protobuf gzip",14}");
        foreach (var n in new[] { 1, 10, 50, 200 })
        {
            var batch = rows.GetRange(0, n);
            var json = OtlpLogs.Request(batch, "1.0.0", int.MaxValue).Body;
            var proto = OtlpProtobuf.Request(batch, "1.0.0", int.MaxValue).Body;
            Console.WriteLine($"   {n,7} {json.Length / (double)n,7:0} {OtlpUploader.Compress(json).Length / (double)n,10:0} {proto.Length / (double)n,9:0} {OtlpUploader.Compress(proto).Length / (double)n,14:0}");
        }
    }
}
