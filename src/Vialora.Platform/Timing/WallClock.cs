namespace Vialora.Platform.Timing;

/// <summary>
/// The local wall clock: the system's, or one that starts at a given local date-time and runs on in real time
/// (scripts pin it with --now). Local dates and times of the game come from here, never from DateTime.Now.
/// </summary>
public sealed class WallClock : TimeProvider
{
    private readonly DateTimeOffset? _startUtc;
    private readonly long _startStamp;
    private readonly TimeZoneInfo _zone;

    private WallClock(DateTimeOffset? startUtc, TimeZoneInfo zone)
    {
        _startUtc = startUtc;
        _startStamp = System.GetTimestamp();
        _zone = zone;
    }

    /// <summary>The machine's clock and time zone.</summary>
    public static WallClock Local() => new(null, TimeZoneInfo.Local);

    /// <summary>Starts at <paramref name="local"/> in <paramref name="zone"/> (default: the machine's) and runs on from there.</summary>
    public static WallClock StartingAt(DateTime local, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Local;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var utc = TimeZoneInfo.ConvertTimeToUtc(zone.IsInvalidTime(unspecified) ? unspecified.AddHours(1) : unspecified, zone);
        return new WallClock(new DateTimeOffset(utc, TimeSpan.Zero), zone);
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() =>
        _startUtc is { } start ? start + System.GetElapsedTime(_startStamp) : System.GetUtcNow();

    /// <summary>The local date-time now.</summary>
    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(GetUtcNow().UtcDateTime, _zone);
}
