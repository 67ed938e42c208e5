using System.Runtime.InteropServices;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The largest framebuffer the GL draws and presents whole. A window stretched past it (another program can make one
/// 32768 px wide) is not drawn: software GL's present of such a frame ended the process inside the X library, below
/// any error handler.
/// </summary>
internal static unsafe class GlLimits
{
    private const int MaxViewportDims = 0x0D3A;

    /// <summary>The GL's largest viewport, read once from the window's context; int.MaxValue each where it cannot be read.</summary>
    public static (int Width, int Height) MaxViewport()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var f)) continue;
            var dims = stackalloc int[2];
            dims[0] = dims[1] = 0;
            ((delegate* unmanaged<int, int*, void>)f)(MaxViewportDims, dims);
            return (dims[0] > 0 ? dims[0] : int.MaxValue, dims[1] > 0 ? dims[1] : int.MaxValue);
        }
        return (int.MaxValue, int.MaxValue);
    }
}
