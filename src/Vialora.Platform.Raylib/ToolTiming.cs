using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Times the tool windows' drawing for benchmarks: everything queued before is finished first, and what they
/// queued is finished before the clock stops. Off unless VIALORA_TIME_TOOLS=1, since waiting for the GL stalls
/// the frame.
/// </summary>
internal static unsafe class ToolTiming
{
    private static readonly delegate* unmanaged<void> Finish = Load();
    private static long _start;

    public static readonly bool Enabled = Environment.GetEnvironmentVariable("VIALORA_TIME_TOOLS") == "1" && Finish != null;

    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Finish();
        _start = Stopwatch.GetTimestamp();
    }

    public static double End()
    {
        Rlgl.DrawRenderBatchActive();
        Finish();
        return Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
