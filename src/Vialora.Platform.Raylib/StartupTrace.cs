using System.Diagnostics;

namespace Vialora.Platform.Raylib;

/// <summary>With VIALORA_STARTUP_TRACE=1, marks on standard error how far into the process each startup step ends.</summary>
public static class StartupTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("VIALORA_STARTUP_TRACE") == "1";
    private static DateTime? _start;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Sec; public long Nsec; }
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern unsafe int ClockGetTime(int clock, TimeSpec* t);
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        TimeSpec t;
        unsafe { _ = ClockGetTime(3, &t); }
        return t.Sec * 1000.0 + t.Nsec / 1e6;
    }

    public static void Mark(string step)
    {
        if (!On) return;
        _start ??= Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"startup {(DateTime.Now - _start.Value).TotalMilliseconds,8:F1} ms  {step} mono={Stopwatch.GetTimestamp()} cpu={ThreadCpuMs():F1} [jit {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0}ms]");
    }
}
