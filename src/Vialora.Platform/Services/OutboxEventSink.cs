using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Services;

/// <summary>
/// A channel whose events go into the store's outbox in the frame they are logged (and so are committed with that
/// frame); the uploader delivers them later. Nothing is kept while telemetry is off. Main thread.
/// </summary>
public sealed class OutboxEventSink(string channel, TelemetrySwitch? telemetry = null, bool collectsFromStart = true) : IEventSink, IEngineService
{
    private TelemetrySwitch? _telemetry = telemetry;
    private EventOutbox? _outbox;
    private EventJournal? _journal;
    private TimeProvider _clock = TimeProvider.System;
    private bool _collecting = collectsFromStart;

    public string Channel => channel;

    public void Attach(Engine engine)
    {
        _outbox = engine.Store.Outbox;
        // A store outlives its engine on a restart: its warnings go to the engine that uses it now.
        _outbox.Warn = engine.Logger.Warning;
        _journal = engine.Services.Journal;
        _clock = engine.Services.WallClock;
        _telemetry ??= engine.Services.Telemetry;
    }


    public void SetCollectionEnabled(bool enabled) => _collecting = enabled;

    public void Log(string name, IReadOnlyList<EventParam> parameters)
    {
        if (!_collecting || _telemetry is not { Enabled: true } || _outbox == null) return;
        var now = _clock.GetUtcNow();
        _outbox.Append(new OutboxRow(NewUid(), channel, name, ParamsJson(parameters), UnixNano(now)));
        _journal?.Add(new GameEvent(channel, name, parameters));
    }

    /// <summary>
    /// Nanoseconds since 1970, as OTLP's unsigned times hold them: before 1970 is 0 (the protocol's "unknown"), and
    /// past 2262 the largest value, rather than a product that overflows into a negative time a collector refuses.
    /// </summary>
    public static long UnixNano(DateTimeOffset at)
    {
        var ticks = (at - DateTimeOffset.UnixEpoch).Ticks;
        return ticks <= 0 ? 0 : ticks > long.MaxValue / 100 ? long.MaxValue : ticks * 100;
    }

    private static string NewUid() => Guid.CreateVersion7().ToString("N");

    /// <summary>The parameters as one JSON object; doubles always carry a decimal point, so they read back as doubles.</summary>
    public static string ParamsJson(IReadOnlyList<EventParam> parameters)
    {
        if (parameters.Count == 0) return "{}";
        // One writer for every call on the main thread, so a logged event costs its row and little else.
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        var w = _writer ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        w.Reset(buffer);
        {
            w.WriteStartObject();
            foreach (var p in parameters)
            {
                w.WritePropertyName(p.Name);
                switch (p.Value)
                {
                    case string s: w.WriteStringValue(s); break;
                    case int i: w.WriteNumberValue(i); break;
                    case long l: w.WriteNumberValue(l); break;
                    case float f: WriteDouble(w, f); break;
                    case double d: WriteDouble(w, d); break;
                    default: w.WriteStringValue(Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.Flush();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (!double.IsFinite(d))
        {
            w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        if (!text.Contains('.') && !text.Contains('E')) text += ".0";
        w.WriteRawValue(text);
    }
}
