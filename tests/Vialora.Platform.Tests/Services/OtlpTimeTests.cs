using System.Text.Json;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests.Services;

/// <summary>
/// OTLP times are unsigned nanoseconds since 1970. A wall clock set far off (--now 0001-01-01 or 2300-01-01)
/// overflowed into a negative time, which a collector refuses as a bad request, dropping the whole batch with it.
/// </summary>
public sealed class OtlpTimeTests
{
    public static TheoryData<string> Clocks => new()
    {
        "0001-01-01T00:00:00+00:00",
        "1969-12-31T23:59:59+00:00",
        "2300-01-01T00:00:00+00:00",
        "9999-12-31T23:59:59+00:00",
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_time_outside_what_the_protocol_holds_is_not_negative(string clock)
    {
        var nanos = OutboxEventSink.UnixNano(DateTimeOffset.Parse(clock, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(nanos >= 0, $"{clock} gave {nanos}");
    }

    [Fact]
    public void A_time_of_today_is_kept_to_the_tick()
    {
        var at = new DateTimeOffset(2030, 12, 25, 14, 31, 0, TimeSpan.Zero).AddTicks(7);
        Assert.Equal((at - DateTimeOffset.UnixEpoch).Ticks * 100, OutboxEventSink.UnixNano(at));
    }

    // Rows of earlier runs may already hold a negative time.
    [Theory]
    [InlineData(-1L)]
    [InlineData(-6795364578730550652L)]
    [InlineData(long.MinValue)]
    public void A_stored_negative_time_goes_out_as_an_unsigned_number(long stored)
    {
        var body = OtlpLogs.Request([new OutboxRow("u1", "analytics", "e", "{}", stored)], "1.0.0");
        using var doc = JsonDocument.Parse(body);
        var record = doc.RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords")[0];
        Assert.True(ulong.TryParse(record.GetProperty("timeUnixNano").GetString(), out _));
        Assert.True(ulong.TryParse(record.GetProperty("observedTimeUnixNano").GetString(), out _));
    }
}
