using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text.Json;
using Google.Protobuf;
using Opentelemetry.Proto.Collector.Logs.V1;

namespace Vialora.Testing;

/// <summary>
/// An OTLP/HTTP logs receiver for tests: keeps every log record it takes (uid, name, channel), in arrival order.
/// <see cref="Status"/> sets the answer (503 while "down"); only a 2xx answer counts the records as received.
/// Takes JSON and protobuf bodies, plain or gzip-compressed, as a collector does by their content headers.
/// </summary>
#pragma warning disable CS0649 // set by the tests that need it
internal sealed class LocalCollector : IDisposable
{
    private readonly LocalHttpServer _server;

    public LocalCollector()
    {
        _server = new LocalHttpServer(HandleAsync);
    }

    public string Url => _server.Url();

    /// <summary>The answer to every request; 200 unless a test changes it.</summary>
    public volatile int Status = 200;

    /// <summary>While set, requests get no answer.</summary>
    public volatile bool Silent;

    /// <summary>Bytes of filler after the headers of a 2xx answer: 0 none (an empty object), -1 without end.</summary>
    public long AnswerBytes;
#pragma warning restore CS0649

    /// <summary>Filler bytes the client took before it stopped reading.</summary>
    public long AnswerBytesWritten => Interlocked.Read(ref _answerBytesWritten);
    private long _answerBytesWritten;

    public ConcurrentQueue<Record> Received { get; } = new();

    /// <summary>Each request's content type, content encoding ("" when none) and body size on the wire, in arrival order.</summary>
    public ConcurrentQueue<(string Type, string Encoding, long Bytes)> Bodies { get; } = new();

    public int Requests => _requests;
    private int _requests;

    /// <summary>Answers written in full.</summary>
    public int Answered => _answered;
    private int _answered;

    /// <summary>Runs as each request comes in, before its body is read; a test may hold the request there.</summary>
    public Func<Task>? OnRequest { get; set; }

    private async Task HandleAsync(System.Net.HttpListenerContext c)
    {
        Interlocked.Increment(ref _requests);
        if (OnRequest is { } onRequest) await onRequest();
        if (Silent)
        {
            await Task.Delay(Timeout.Infinite, _server.Stopping);
            return;
        }
        using var body = new MemoryStream();
        await c.Request.InputStream.CopyToAsync(body);
        var encoding = c.Request.Headers["Content-Encoding"] ?? "";
        var type = c.Request.ContentType ?? "";
        Bodies.Enqueue((type, encoding, body.Length));
        var status = Status;
        if (status is >= 200 and < 300)
            foreach (var r in Parse(Decode(body.ToArray(), encoding), type)) Received.Enqueue(r);
        var filler = Interlocked.Read(ref AnswerBytes);
        if (filler != 0 && status is >= 200 and < 300)
        {
            await FillAsync(c, status, filler);
            Interlocked.Increment(ref _answered);
            return;
        }
        await LocalHttpServer.AnswerAsync(c, status, status is >= 200 and < 300 ? "{}" : "{\"error\":\"test\"}");
        Interlocked.Increment(ref _answered);
    }

    // Writes until the client hangs up (the write then throws), the length is reached or the server stops.
    private async Task FillAsync(System.Net.HttpListenerContext c, int status, long length)
    {
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        if (length > 0) c.Response.ContentLength64 = length;
        else c.Response.SendChunked = true;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        for (long left = length; length < 0 || left > 0;)
        {
            var n = length < 0 ? chunk.Length : (int)Math.Min(chunk.Length, left);
            await c.Response.OutputStream.WriteAsync(chunk.AsMemory(0, n), _server.Stopping);
            Interlocked.Add(ref _answerBytesWritten, n);
            left -= n;
        }
    }

    public static byte[] Decode(byte[] body, string encoding)
    {
        if (encoding != "gzip") return body;
        using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        gzip.CopyTo(plain);
        return plain.ToArray();
    }

    /// <summary>The records of a request body; a protobuf one is read through its JSON form, so both give the same records.</summary>
    public static List<Record> Parse(byte[] body, string type) =>
        type.StartsWith("application/x-protobuf", StringComparison.Ordinal)
            ? Parse(System.Text.Encoding.UTF8.GetBytes(JsonFormatter.Default.Format(ExportLogsServiceRequest.Parser.ParseFrom(body))))
            : Parse(body);

    public static List<Record> Parse(byte[] json)
    {
        var list = new List<Record>();
        using var doc = JsonDocument.Parse(json);
        foreach (var rl in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
            foreach (var sl in rl.GetProperty("scopeLogs").EnumerateArray())
                foreach (var lr in sl.GetProperty("logRecords").EnumerateArray())
                {
                    var attrs = new Dictionary<string, JsonElement>();
                    foreach (var a in lr.GetProperty("attributes").EnumerateArray())
                        attrs[a.GetProperty("key").GetString()!] = a.GetProperty("value").Clone();
                    list.Add(new Record(
                        attrs["log.record.uid"].GetProperty("stringValue").GetString()!,
                        lr.GetProperty("body").GetProperty("stringValue").GetString()!,
                        attrs["event.channel"].GetProperty("stringValue").GetString()!,
                        attrs));
                }
        return list;
    }

    public void Dispose() => _server.Dispose();

    public sealed record Record(string Uid, string Name, string Channel, Dictionary<string, JsonElement> Attributes);
}
