using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Decoded pictures made ready for upload on a worker thread: premultiplied RGBA, then the mip chain. Opaque RGB
/// pictures are widened to RGBA here too: GL drivers keep them as four bytes a pixel anyway, and converting on
/// upload cost software GL 20 ms of the first frame for one background. raylib's own conversions go through
/// floats and cost more than the decode.
/// </summary>
internal static unsafe class PixelPrep
{
    public static void Prepare(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8 && image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            var copy = image;
            RL.ImageFormat(&copy, PixelFormat.UncompressedR8G8B8A8);
            image = copy;
        }
        if (image.Format == PixelFormat.UncompressedR8G8B8A8) Premultiply((byte*)image.Data, (long)image.Width * image.Height);
        Mipmaps.Build(ref image, widenRgb: true);
    }

    private static void Premultiply(byte* px, long count)
    {
        for (long i = 0; i < count; i++, px += 4)
        {
            int a = px[3];
            if (a == 255) continue;
            px[0] = (byte)((px[0] * a + 127) / 255);
            px[1] = (byte)((px[1] * a + 127) / 255);
            px[2] = (byte)((px[2] * a + 127) / 255);
        }
    }
}
