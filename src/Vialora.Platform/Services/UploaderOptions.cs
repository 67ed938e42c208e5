namespace Vialora.Platform.Services;

/// <summary>
/// How the event uploader sends: encoding, compression, batch limits, time-out of one request, back-off between
/// failed tries, and how long the quit may wait.
/// </summary>
public sealed record UploaderOptions
{
    /// <summary>At most this many records a request.</summary>
    public int BatchSize { get; init; } = 200;

    /// <summary>At most this many bytes of request body before compression (a batch that would exceed goes in parts).</summary>
    public int MaxRequestBytes { get; init; } = 1_000_000;

    public OtlpProtocol Protocol { get; init; } = OtlpProtocol.Json;

    /// <summary>Request bodies go gzip-compressed (<c>Content-Encoding: gzip</c>).</summary>
    public bool Gzip { get; init; } = true;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(1);
    public BackoffJitter Jitter { get; init; } = BackoffJitter.Full;

    /// <summary>The longest wait a collector's <c>Retry-After</c> is followed for.</summary>
    public TimeSpan MaxRetryAfter { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>At quit, what is still waiting gets this long to go out, unless the collector is failing.</summary>
    public TimeSpan QuitWait { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Sends on the thread that ticks instead of a pool thread: with a transport that answers at once and a fake
    /// clock, every decision then happens in order on one thread (simulations, tests), provided that thread has no
    /// synchronization context (continuations are not run inline under one).
    /// </summary>
    public bool SendOnCaller { get; init; }
}

/// <summary>The OTLP/HTTP encoding of a request.</summary>
public enum OtlpProtocol
{
    /// <summary><c>application/json</c>.</summary>
    Json,

    /// <summary><c>application/x-protobuf</c>, the protocol's default.</summary>
    Protobuf,
}
