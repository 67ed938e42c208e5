/*
 * Turns the live state of an engine and its frame statistics into one indented JSON object, either
 * on a given stream or in a file. The file route makes the folder, then hands the stream route to
 * the replacing writer as a callback. Tokens go out strictly in sequence, so each object or array
 * must be closed before the next property of its parent. Nothing is kept between calls.
 */
using System.Text.Json;
using Vialora.BallSort;
using Vialora.Platform;
using Vialora.Platform.Hosting;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Scenes;

namespace Vialora.Automation;

/// <summary>Writes what the running game holds as the JSON object of the automation contract. Main thread only.</summary>
internal static class StateDump
{
    /// <summary>Writes to <paramref name="path"/> through a temporary file, so a watcher never reads half a dump.</summary>
    public static void WriteFile(string path, Engine engine, FrameStats stats)
    {
        // Made absolute first, so a bare name such as state.json still yields a parent folder, the
        // current directory.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        RegularFile.WriteReplacing(full, stream => Write(stream, engine, stats));
    }

    /// <summary>
    /// The stream stays open afterwards, since disposing the writer does not close it; the caller
    /// ends it.
    /// </summary>
    public static void Write(Stream stream, Engine engine, FrameStats stats)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", ScreenSwitch.Shown(engine));
        w.WriteNumber("frame", engine.Clock.FrameCount);
        w.WriteNumber("time", engine.Clock.Time);
        w.WriteNumber("realtime", engine.Clock.UnscaledTime);

        w.WriteStartObject("perf");
        w.WriteNumber("firstFrameMs", stats.FirstFrameMs);
        var (median, p99) = stats.Summary();
        w.WriteStartObject("frameMs");
        w.WriteNumber("median", median);
        w.WriteNumber("p99", p99);
        w.WriteEndObject();
        w.WriteNumber("cpuMsPerFrame", stats.CpuMsPerFrame());
        w.WriteNumber("cpuMs", FrameStats.ProcessCpuMs());
        w.WriteNumber("frames", stats.Frames);
        w.WriteNumber("drawnFrames", stats.DrawnFrames);
        w.WriteStartObject("gc");
        // A collection of a higher generation also counts in the lower ones: 10, 4 and 1 here mean
        // 6 that stopped at gen0.
        w.WriteNumber("gen0", GC.CollectionCount(0));
        w.WriteNumber("gen1", GC.CollectionCount(1));
        w.WriteNumber("gen2", GC.CollectionCount(2));
        w.WriteEndObject();
        // A running total since the process began, not the live heap; the precise count costs more
        // than the approximate one.
        w.WriteNumber("allocatedBytes", GC.GetTotalAllocatedBytes(precise: true));
        w.WriteEndObject();

        w.WriteStartObject("prefs");
        foreach (var (key, value) in engine.Store.All())
        {
            // Ints stay JSON numbers; a value of another type becomes a string.
            if (value is int i) w.WriteNumber(key, i);
            else w.WriteString(key, value.ToString());
        }
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var e in engine.Logger.Snapshot())
        {
            w.WriteStartObject();
            w.WriteString("type", e.Type.ToString());
            w.WriteString("message", e.Message);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("buttons");
        foreach (var b in engine.ActiveButtons())
        {
            w.WriteStartObject();
            w.WriteString("name", b.GameObject.Name);
            w.WriteBoolean("interactable", b.Interactable);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("vibrations");
        foreach (var v in engine.Device.Vibrations)
        {
            w.WriteStartObject();
            w.WriteNumber("ms", v.Milliseconds);
            w.WriteNumber("time", v.Time);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        // Sections write into the still open root object, so each must start with a property name
        // and close whatever it opens; otherwise the writer's validation throws.
        foreach (var section in engine.StateSections) section.WriteState(w);

        w.WriteEndObject();
        w.Flush();
    }
}
