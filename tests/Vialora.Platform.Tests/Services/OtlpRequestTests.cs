using System.Text.Json;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests.Services;

/// <summary>Outbox rows whose stored parameters do not read as text still make a request.</summary>
public sealed class OtlpRequestTests
{
    // A lone surrogate threw while the batch was written, on the worker: the batch never went out, was tried again
    // every frame, and every event behind it waited for ever.
    [Theory]
    [InlineData("""{"a":"\ud800"}""")]
    [InlineData("""{"\udc00":1}""")]
    [InlineData("not json")]
    public void A_row_whose_parameters_do_not_read_goes_out_without_them(string stored)
    {
        var rows = new List<OutboxRow>
        {
            new("u1", "analytics", "bad", stored, 1),
            new("u2", "analytics", "good", """{"n":3}""", 2),
        };
        var body = OtlpLogs.Request(rows, "1.0.0");
        using var doc = JsonDocument.Parse(body);
        var records = doc.RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords");
        Assert.Equal(["bad", "good"], records.EnumerateArray().Select(r => r.GetProperty("eventName").GetString()));
        Assert.Equal(4, records[1].GetProperty("attributes").GetArrayLength());
    }
}
