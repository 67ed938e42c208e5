using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using Vialora.Platform.Logging;
using Vialora.Platform.Remote;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Services;

/// <summary>
/// Delivers the store's outbox to an OTLP/HTTP logs endpoint, one batch at a time on a worker thread, gzip-compressed
/// and within the record and byte limits of a request. A batch leaves the outbox only after a 2xx answer, whatever
/// its body (which is not read); 5xx, 429, time-outs and refused connections are tried again with exponential
/// back-off and full jitter (no sooner than a 429's or 503's <c>Retry-After</c>); a 400 drops the batch with one
/// Warning. The main thread only hands out batches and takes results, in <see cref="Tick"/>; nothing here waits on
/// the network during a frame. Every wait runs on the given clock, so a fake one drives the back-off.
/// </summary>
public sealed class OtlpUploader : IEngineService, IDisposable
{
    private readonly Uri _endpoint;
    // The address may carry a key in its user part or query: the log never shows either.
    private readonly string _forLog;
    private readonly UploaderOptions _options;
    private readonly TelemetrySwitch _telemetry;
    private readonly TimeProvider _time;
    // Used by one worker at a time.
    private readonly Random _random;
    // Made on the worker at the first send.
    private readonly Lazy<HttpClient> _client;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _version = BuildVersion.Text;
    private EventOutbox? _outbox;
    private Logger? _log;
    private Task<Outcome>? _inflight;
    private CancellationTokenSource? _batch;
    private volatile bool _failing;
    private int _warnedStatus;

    public OtlpUploader(
        Uri endpoint, TelemetrySwitch telemetry, UploaderOptions? options = null, HttpMessageHandler? handler = null,
        TimeProvider? time = null, Random? random = null)
    {
        _time = time ?? TimeProvider.System;
        _random = random ?? Random.Shared;
        _endpoint = Endpoint(endpoint);
        _forLog = RemoteFetchers.ForLog(_endpoint);
        _telemetry = telemetry;
        _options = options ?? new UploaderOptions();
        _client = RemoteFetchers.LazyClient(handler, _options.Timeout);
    }

    /// <summary>A bare collector address gets the logs path of the protocol; a full path is used as given.</summary>
    public static Uri Endpoint(Uri address) =>
        address.AbsolutePath is "" or "/" ? new Uri(address, "/v1/logs") : address;

    public Uri Address => _endpoint;

    /// <summary>True while the last try failed and the worker waits to try again.</summary>
    public bool Failing => _failing;

    public void Attach(Engine engine) => Attach(engine.Store.Outbox, engine.Logger);

    /// <summary>Delivers <paramref name="outbox"/> without an engine (simulations).</summary>
    public void Attach(EventOutbox outbox, Logger? log)
    {
        _outbox = outbox;
        _log = log;
    }

    public void Tick()
    {
        if (_outbox == null) return;
        var enabled = _telemetry.Enabled;
        if (_inflight != null)
        {
            // Switched off: the batch on its way is called back (its rows stay); nothing more goes out.
            if (!enabled) _batch?.Cancel();
            if (!_inflight.IsCompleted) return;
            Apply(_inflight);
            _inflight = null;
        }
        if (enabled) _inflight = SendNext();
    }

    // Null when there is nothing to send (or the rows of earlier runs are still being read).
    private Task<Outcome>? SendNext()
    {
        var batch = _outbox!.Peek(_options.BatchSize);
        return batch.Count == 0 ? null : Send(batch);
    }

    private Task<Outcome> Send(List<OutboxRow> batch)
    {
        _batch?.Dispose();
        _batch = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        var token = _batch.Token;
        return _options.SendOnCaller ? DeliverAsync(batch, token) : Task.Run(() => DeliverAsync(batch, token), token);
    }

    private void Apply(Task<Outcome> task)
    {
        if (!task.IsCompletedSuccessfully) return;
        var outcome = task.Result;
        var uids = outcome.Batch.Select(static r => r.Uid);
        switch (outcome.Kind)
        {
            case OutcomeKind.Delivered:
                _outbox!.MarkSent(uids);
                break;
            case OutcomeKind.Refused:
                _outbox!.MarkDropped(uids);
                _log?.Warning($"event collector {_forLog} refused {outcome.Batch.Count} events ({outcome.Detail}); they are dropped");
                break;
        }
    }

    private async Task<Outcome> DeliverAsync(List<OutboxRow> rows, CancellationToken token)
    {
        var (body, count) = _options.Protocol == OtlpProtocol.Protobuf
            ? OtlpProtobuf.Request(rows, _version, _options.MaxRequestBytes)
            : OtlpLogs.Request(rows, _version, _options.MaxRequestBytes);
        // What did not fit stays in the outbox for the next request.
        var batch = count == rows.Count ? rows : rows.GetRange(0, count);
        var payload = _options.Gzip ? Compress(body) : body;
        var type = _options.Protocol == OtlpProtocol.Protobuf ? "application/x-protobuf" : "application/json";
        for (var failures = 1; ; failures++)
        {
            token.ThrowIfCancellationRequested();
            TimeSpan? retryAfter = null;
            using (var timeout = new CancellationTokenSource(_options.Timeout, _time))
            using (var cts = CancellationTokenSource.CreateLinkedTokenSource(token, timeout.Token))
            {
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new ByteArrayContent(payload) };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue(type);
                    if (_options.Gzip) request.Content.Headers.ContentEncoding.Add("gzip");
                    // Only the status counts, so the answer's body is never read: a collector (or whatever stands at
                    // its address) may send gigabytes or never end. Disposing the answer lets the handler drain a
                    // small rest for the connection's reuse, or drop the connection.
                    using var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                    var code = (int)response.StatusCode;
                    if (code is >= 200 and < 300)
                    {
                        _failing = false;
                        return new Outcome(OutcomeKind.Delivered, batch, "");
                    }
                    if (response.StatusCode == HttpStatusCode.BadRequest)
                    {
                        _failing = false;
                        return new Outcome(OutcomeKind.Refused, batch, "HTTP 400");
                    }
                    retryAfter = RetryBackoff.RetryAfter(response.StatusCode, HeaderSeconds.RetryAfter(response.Headers), _time.GetUtcNow(), _options.MaxRetryAfter);
                    // 5xx and 429 are the collector's to recover from; anything else is a wrong address that a
                    // person must mend, so it is said once, and the events wait rather than being lost.
                    if (code < 500 && code != 429 && Interlocked.Exchange(ref _warnedStatus, code) != code)
                        _log?.Write(LogType.Warning, $"event collector {_forLog} answers HTTP {code}; events wait in the outbox", "");
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    // Timed out: tried again below.
                }
                catch (HttpRequestException)
                {
                    // Down or unreachable: tried again below.
                }
                catch (IOException)
                {
                }
            }
            _failing = true;
            // Full jitter: clients that failed at the same moment do not come back at the same moment.
            await Task.Delay(RetryBackoff.Delay(failures, _options, _random.NextDouble(), retryAfter), _time, token).ConfigureAwait(false);
        }
    }

    internal static byte[] Compress(byte[] body)
    {
        var output = new MemoryStream(body.Length / 4 + 64);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(body);
        return output.ToArray();
    }

    /// <summary>At quit: what is waiting gets a short time to go out, unless the collector is failing.</summary>
    public void Quit()
    {
        if (_outbox == null) return;
        var clock = TimeProvider.System;
        var start = clock.GetTimestamp();
        if (_telemetry.Enabled && !_failing) _outbox.WaitLoaded(_options.QuitWait);
        while (true)
        {
            var left = _options.QuitWait - clock.GetElapsedTime(start);
            if (_inflight != null)
            {
                if (_failing || left <= TimeSpan.Zero) break;
                try { _inflight.Wait(left); }
                catch (AggregateException) { }
                if (!_inflight.IsCompleted) break;
                Apply(_inflight);
                _inflight = null;
            }
            if (!_telemetry.Enabled || clock.GetElapsedTime(start) >= _options.QuitWait) break;
            _inflight = SendNext();
            if (_inflight == null) break;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (_client.IsValueCreated) _client.Value.Dispose();
    }

    private enum OutcomeKind
    {
        Delivered,
        Refused,
    }

    private sealed record Outcome(OutcomeKind Kind, List<OutboxRow> Batch, string Detail);
}
