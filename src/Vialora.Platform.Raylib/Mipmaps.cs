using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The full mip chain of an 8-bit image by 2×2 averaging, which is exact for premultiplied pixels and many times
/// faster than raylib's resampling filter. Level sizes halve and round down, as rlgl uploads them.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>
    /// Replaces the image's pixels with the base level followed by every smaller level; false when the format is not
    /// plain bytes. With <paramref name="widenRgb"/> an RGB image comes out opaque RGBA, widened in the same pass.
    /// </summary>
    public static bool Build(ref Image image, bool widenRgb = false)
    {
        var widen = widenRgb && image.Format == PixelFormat.UncompressedR8G8B8;
        var bpp = widen ? 4 : BytesPerPixel(image.Format);
        if (bpp == 0 || image.Mipmaps > 1 || image.Width <= 0 || image.Height <= 0) return false;
        long total = 0;
        var levels = 0;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * bpp;
            levels++;
            if (w == 1 && h == 1) break;
        }
        var data = (byte*)RL.MemAlloc((uint)total);
        if (data == null) return false;
        var count = (long)image.Width * image.Height;
        if (widen) Widen((byte*)image.Data, data, count);
        else Buffer.MemoryCopy(image.Data, data, total, count * bpp);
        var src = data;
        int sw = image.Width, sh = image.Height;
        for (var l = 1; l < levels; l++)
        {
            var dst = src + (long)sw * sh * bpp;
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(src, sw, sh, dst, dw, dh, bpp);
            src = dst;
            sw = dw;
            sh = dh;
        }
        RL.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        if (widen) image.Format = PixelFormat.UncompressedR8G8B8A8;
        return true;
    }

    private static void Widen(byte* rgb, byte* rgba, long count)
    {
        for (long i = 0; i < count; i++)
        {
            rgba[4 * i] = rgb[3 * i];
            rgba[4 * i + 1] = rgb[3 * i + 1];
            rgba[4 * i + 2] = rgb[3 * i + 2];
            rgba[4 * i + 3] = 255;
        }
    }

    /// <summary>Bytes of one pixel of a plain 8-bit format; 0 for any other.</summary>
    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => 4,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedGrayscale => 1,
        _ => 0,
    };

    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int bpp)
    {
        for (var y = 0; y < dh; y++)
        {
            var r0 = src + (long)Math.Min(2 * y, sh - 1) * sw * bpp;
            var r1 = src + (long)Math.Min(2 * y + 1, sh - 1) * sw * bpp;
            var d = dst + (long)y * dw * bpp;
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1) * bpp;
                var x1 = Math.Min(2 * x + 1, sw - 1) * bpp;
                for (var c = 0; c < bpp; c++)
                    d[x * bpp + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
    }
}
