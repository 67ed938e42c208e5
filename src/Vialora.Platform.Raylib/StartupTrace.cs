/*
 * Each enabled call writes one line timed from the process's start, which the first such call
 * looks up and later ones reuse.
 */
using System.Diagnostics;
using Vialora.Platform.Hosting;

namespace Vialora.Platform.Raylib;

/// <summary>With VIALORA_STARTUP_TRACE=1, marks on standard error how far into the process each startup step ends.</summary>
public static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("VIALORA_STARTUP_TRACE") == "1";
    private static DateTime? _start;

    public static void Mark(string step)
    {
        if (!On) return;
        // StartTime is local time, so it pairs with DateTime.Now; UtcNow would shift results by
        // the zone offset.
        _start ??= Process.GetCurrentProcess().StartTime;
        // The mono value is raw Stopwatch ticks, not milliseconds.
        Console.Error.WriteLine($"startup {(DateTime.Now - _start.Value).TotalMilliseconds,8:F1} ms  {step} mono={Stopwatch.GetTimestamp()} cpu={FrameStats.ThreadCpuMs():F1} [jit {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0}ms]");
    }
}
