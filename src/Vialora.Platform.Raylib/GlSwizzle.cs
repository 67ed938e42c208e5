using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vialora.Platform.Raylib;

/// <summary>
/// A one-channel texture read as premultiplied white: every channel takes the stored value, alpha included, so
/// coverage masks (the font) keep one byte a pixel on the GL instead of two. rlgl reads such a texture as opaque
/// grey; the swizzle needs GL 3.3 and glTexParameteri from the system's GL library (raylib does not export it).
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleA = 0x8E45;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = Find();

    /// <summary>Whether <see cref="AllFromRed"/> can work in the current GL context (window open).</summary>
    public static bool Available => TexParameteri != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Makes a one-channel texture sample as (v, v, v, v).</summary>
    public static void AllFromRed(uint texture)
    {
        Rlgl.EnableTexture(texture);
        for (var p = SwizzleR; p <= SwizzleA; p++) TexParameteri(Texture2D, p, Red);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f))
                return (delegate* unmanaged<int, int, int, void>)f;
        return null;
    }
}
