using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// glFlush and glFinish from the system's GL library (raylib exports neither). Where no GL library can be found
/// they do nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find("glFlush");
    private static readonly delegate* unmanaged<void> FinishCall = Find("glFinish");

    /// <summary>Hands the drawing so far to the driver without waiting for it.</summary>
    public static void Run()
    {
        if (Flush != null) Flush();
    }

    /// <summary>Waits until the GL has drawn everything asked of it so far.</summary>
    public static void Finish()
    {
        if (FinishCall != null) FinishCall();
    }

    private static delegate* unmanaged<void> Find(string export)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, export, out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
