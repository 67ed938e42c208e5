using Google.Protobuf;
using Opentelemetry.Proto.Collector.Logs.V1;
using Opentelemetry.Proto.Common.V1;
using Opentelemetry.Proto.Logs.V1;
using Opentelemetry.Proto.Resource.V1;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Services;

/// <summary>
/// Outbox rows as an OTLP/HTTP protobuf logs request (the protocol's default encoding), with the records, attributes
/// and resource of the JSON request (<see cref="OtlpLogs"/>), in the messages generated from the protocol's schema.
/// </summary>
public static class OtlpProtobuf
{
    /// <summary>As <see cref="OtlpLogs.Request(IReadOnlyList{OutboxRow}, string, int)"/>: the oldest rows that fit, at least one.</summary>
    public static (byte[] Body, int Count) Request(IReadOnlyList<OutboxRow> rows, string serviceVersion, int maxBytes)
    {
        var scope = new ScopeLogs { Scope = new InstrumentationScope { Name = OtlpLogs.ScopeName } };
        var resource = new Resource();
        resource.Attributes.Add(Text("service.name", OtlpLogs.ServiceName));
        resource.Attributes.Add(Text("service.version", serviceVersion));
        var request = new ExportLogsServiceRequest();
        request.ResourceLogs.Add(new ResourceLogs { Resource = resource, ScopeLogs = { scope } });
        // The two enclosing lengths grow by a few bytes as records are added; 16 bytes cover them at any size.
        long size = request.CalculateSize() + 16;
        foreach (var row in rows)
        {
            var record = Record(row);
            var added = CodedOutputStream.ComputeMessageSize(record) + 1;
            if (scope.LogRecords.Count > 0 && size + added > maxBytes) break;
            scope.LogRecords.Add(record);
            size += added;
        }
        return (request.ToByteArray(), scope.LogRecords.Count);
    }

    private static LogRecord Record(OutboxRow row)
    {
        // Rows of earlier runs may hold a negative time (a wall clock set far off); OTLP times are unsigned.
        var time = (ulong)Math.Max(row.TimeUnixNano, 0);
        var record = new LogRecord
        {
            TimeUnixNano = time,
            ObservedTimeUnixNano = time,
            SeverityNumber = SeverityNumber.Info,
            SeverityText = "INFO",
            Body = new AnyValue { StringValue = row.Name },
        };
        record.Attributes.Add(Text("event.channel", row.Channel));
        record.Attributes.Add(Text("event.name", row.Name));
        record.Attributes.Add(Text("log.record.uid", row.Uid));
        foreach (var p in OtlpLogs.ReadParams(row.Params))
        {
            var value = p.Kind switch
            {
                OtlpLogs.ParamKind.Int => new AnyValue { IntValue = p.Int },
                OtlpLogs.ParamKind.Double => new AnyValue { DoubleValue = p.Double },
                OtlpLogs.ParamKind.Bool => new AnyValue { BoolValue = p.Bool },
                _ => new AnyValue { StringValue = p.Text ?? "" },
            };
            record.Attributes.Add(new KeyValue { Key = p.Key, Value = value });
        }
        return record;
    }

    private static KeyValue Text(string key, string value) => new() { Key = key, Value = new AnyValue { StringValue = value } };
}
