using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Software GL allocates and frees megabytes while it draws, and
/// glibc keeps what was freed inside its heap, so the game's resident memory would stay at its busiest frame's.
/// Only where the C library is glibc; elsewhere it does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> MallocTrim = Find();

    private static delegate* unmanaged<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }

    public static bool Available => MallocTrim != null;

    /// <summary>Returns the free pages; a walk over the heap, so call it when nothing is being drawn.</summary>
    public static void Trim()
    {
        if (MallocTrim != null) MallocTrim(0);
    }
}
