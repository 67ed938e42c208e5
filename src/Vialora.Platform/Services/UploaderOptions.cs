namespace Vialora.Platform.Services;

/// <summary>How the event uploader sends: batch size, time-out of one request, back-off between failed tries, and how long the quit may wait.</summary>
public sealed record UploaderOptions
{
    public int BatchSize { get; init; } = 200;
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan FirstBackoff { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>At quit, what is still waiting gets this long to go out, unless the collector is failing.</summary>
    public TimeSpan QuitWait { get; init; } = TimeSpan.FromSeconds(1.5);
}
