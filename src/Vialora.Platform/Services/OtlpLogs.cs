using System.Buffers;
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
    public const string ScopeName = "vialora.events";

    public static byte[] Request(IReadOnlyList<OutboxRow> rows, string serviceVersion) =>
        Request(rows, serviceVersion, int.MaxValue).Body;

    /// <summary>
    /// The request for the oldest rows whose body stays within <paramref name="maxBytes"/>, and how many rows it holds:
    /// at least one, so a single row larger than the limit still goes (alone) rather than holding up every row behind it.
    /// </summary>
    public static (byte[] Body, int Count) Request(IReadOnlyList<OutboxRow> rows, string serviceVersion, int maxBytes)
    {
        // Each record is written on its own first, so the body's size is known before the envelope is.
        var records = new List<byte[]>(rows.Count);
        var size = (long)Envelope(serviceVersion, []).Length;
        var scratch = new ArrayBufferWriter<byte>(512);
        foreach (var row in rows)
        {
            scratch.ResetWrittenCount();
            using (var w = new Utf8JsonWriter(scratch)) Record(w, row);
            var added = scratch.WrittenCount + (records.Count > 0 ? 1 : 0);
            if (records.Count > 0 && size + added > maxBytes) break;
            records.Add(scratch.WrittenSpan.ToArray());
            size += added;
        }
        return (Envelope(serviceVersion, records), records.Count);
    }

    private static byte[] Envelope(string serviceVersion, List<byte[]> records)
    {
        var buffer = new MemoryStream(256 + records.Sum(static r => r.Length + 1));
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
            w.WriteString("name", ScopeName);
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            foreach (var record in records) w.WriteRawValue(record, skipInputValidation: true);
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
        foreach (var p in ReadParams(json))
        {
            w.WriteStartObject();
            w.WriteString("key", p.Key);
            w.WriteStartObject("value");
            switch (p.Kind)
            {
                case ParamKind.Int:
                    w.WriteString("intValue", p.Int.ToString(CultureInfo.InvariantCulture)); // 64-bit integers travel as strings in OTLP JSON
                    break;
                case ParamKind.Double:
                    w.WriteNumber("doubleValue", p.Double);
                    break;
                case ParamKind.Bool:
                    w.WriteBoolean("boolValue", p.Bool);
                    break;
                default:
                    w.WriteString("stringValue", p.Text);
                    break;
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }

    internal enum ParamKind
    {
        Text,
        Int,
        Double,
        Bool,
    }

    internal readonly record struct Param(string Key, ParamKind Kind, long Int, double Double, bool Bool, string? Text);

    /// <summary>A row's stored parameters as OTLP attribute values; none when they do not read.</summary>
    internal static List<Param> ReadParams(string json)
    {
        var list = new List<Param>();
        if (json == "{}") return list;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return list; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return list;
            // Read whole before anything is written: a stored text that is not Unicode (a lone surrogate) has no
            // string, and the row then goes out without its parameters rather than holding up every row behind it.
            try
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    var v = p.Value;
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && !v.GetRawText().Contains('.'))
                        list.Add(new Param(p.Name, ParamKind.Int, l, 0, false, null));
                    else if (v.ValueKind == JsonValueKind.Number) list.Add(new Param(p.Name, ParamKind.Double, 0, v.GetDouble(), false, null));
                    else if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) list.Add(new Param(p.Name, ParamKind.Bool, 0, 0, v.GetBoolean(), null));
                    else list.Add(new Param(p.Name, ParamKind.Text, 0, 0, false, v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()));
                }
            }
            catch (InvalidOperationException)
            {
                list.Clear();
            }
        }
        return list;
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
