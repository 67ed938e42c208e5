using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Software GL allocates and frees megabytes while it draws, and
/// glibc keeps what was freed inside its heap, so the game's resident memory would stay at its busiest frame's.
/// Only where the C library is glibc; elsewhere it does nothing.
/// </summary>
public static unsafe class NativeHeap
{
    // mallopt's M_ARENA_MAX.
    private const int ArenaMax = -8;

    private static readonly IntPtr Libc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) ? libc : IntPtr.Zero;
    private static readonly delegate* unmanaged<nuint, int> MallocTrim = (delegate* unmanaged<nuint, int>)Export("malloc_trim");

    private static IntPtr Export(string name) => Libc != IntPtr.Zero && NativeLibrary.TryGetExport(Libc, name, out var f) ? f : IntPtr.Zero;

    internal static bool Available => MallocTrim != null;

    /// <summary>
    /// glibc gives each thread that meets a busy heap an arena of its own, up to eight per core, and software GL
    /// runs a drawing thread per core: each arena keeps its own free pages. One arena serves a game whose heavy
    /// allocations come from one thread at a time (the drawing threads allocate little once the window is up; CPU
    /// per frame measured the same). Call before the window opens: threads that already have an arena keep it.
    /// </summary>
    public static void LimitArenas()
    {
        var mallopt = (delegate* unmanaged<int, int, int>)Export("mallopt");
        if (mallopt != null) mallopt(ArenaMax, 1);
    }

    /// <summary>Returns the free pages; a walk over the heap, so call it when nothing is being drawn.</summary>
    internal static void Trim()
    {
        if (MallocTrim != null) MallocTrim(0);
    }
}
