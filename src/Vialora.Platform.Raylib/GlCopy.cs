using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// glCopyTexSubImage2D from the system's GL library (raylib does not export it): copies pixels of the bound
/// framebuffer into the bound texture. <see cref="Available"/> is false where no GL library offers it.
/// </summary>
internal static unsafe class GlCopy
{
    private const int Texture2D = 0x0DE1;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> Copy = Find();

    public static bool Available => Copy != null;

    /// <summary>Pixels x..x+w, y..y+h of the framebuffer (GL rows, bottom up) to the same place of the bound texture.</summary>
    public static void Run(int x, int y, int w, int h)
    {
        if (Copy != null) Copy(Texture2D, 0, x, y, x, y, w, h);
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var f))
                return (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)f;
        return null;
    }
}
