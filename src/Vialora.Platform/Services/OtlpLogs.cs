using System.Globalization;
using System.Text.Json;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Services;

/// <summary>
/// Outbox rows as an OTLP/HTTP JSON logs request (the OpenTelemetry logs protocol): one log record a row, the event
/// name as its body, <c>event.channel</c>, <c>event.name</c>, <c>log.record.uid</c> and the parameters as attributes.
/// </summary>
public static class OtlpLogs
{
    public const string ServiceName = "vialora";

    public static byte[] Request(IReadOnlyList<OutboxRow> rows, string serviceVersion)
    {
        var buffer = new MemoryStream(256 + rows.Count * 320);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            StringAttribute(w, "service.name", ServiceName);
            StringAttribute(w, "service.version", serviceVersion);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", "vialora.events");
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            foreach (var row in rows) Record(w, row);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Record(Utf8JsonWriter w, OutboxRow row)
    {
        // Rows of earlier runs may hold a negative time (a wall clock set far off); OTLP times are unsigned.
        var time = Math.Max(row.TimeUnixNano, 0).ToString(CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString("timeUnixNano", time);
        w.WriteString("observedTimeUnixNano", time);
        w.WriteNumber("severityNumber", 9);
        w.WriteString("severityText", "INFO");
        w.WriteString("eventName", row.Name);
        w.WriteStartObject("body");
        w.WriteString("stringValue", row.Name);
        w.WriteEndObject();
        w.WriteStartArray("attributes");
        StringAttribute(w, "event.channel", row.Channel);
        StringAttribute(w, "event.name", row.Name);
        StringAttribute(w, "log.record.uid", row.Uid);
        WriteParams(w, row.Params);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteParams(Utf8JsonWriter w, string json)
    {
        if (json == "{}") return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            // Read before anything is written: a stored text that is not Unicode (a lone surrogate) has no string,
            // and the row then goes out without its parameters rather than holding up every row behind it.
            var read = new List<(string Key, JsonElement Value, string? Text)>();
            try
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                    read.Add((p.Name, p.Value, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null));
            }
            catch (InvalidOperationException)
            {
                return;
            }
            foreach (var (key, v, text) in read)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WriteStartObject("value");
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && !v.GetRawText().Contains('.'))
                    w.WriteString("intValue", l.ToString(CultureInfo.InvariantCulture)); // 64-bit integers travel as strings in OTLP JSON
                else if (v.ValueKind == JsonValueKind.Number) w.WriteNumber("doubleValue", v.GetDouble());
                else if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) w.WriteBoolean("boolValue", v.GetBoolean());
                else w.WriteString("stringValue", text ?? v.GetRawText());
                w.WriteEndObject();
                w.WriteEndObject();
            }
        }
    }

    private static void StringAttribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
