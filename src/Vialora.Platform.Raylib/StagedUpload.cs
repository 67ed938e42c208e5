using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Big mipmapped images reach the GL in two steps: for the first frame only the levels from the one that frame
/// samples down, then the whole chain a frame later. On software GL an 8 MB upload costs some 20 ms of the first
/// frame, mostly in touching fresh memory; a quarter of it costs a quarter. Drawn at or below the size the skipped
/// levels stand for, the partial texture gives the same pixels. GL thread only.
/// </summary>
internal static unsafe class StagedUpload
{
    /// <summary>Below this the whole chain goes at once: small pictures cost less than the bookkeeping.</summary>
    public const long MinBytes = 1 << 20;

    /// <summary>
    /// Levels the first frame need not load: each halving of the canvas's scale below 1 makes one level unused.
    /// At most two, and never so many that the base would be smaller than 64 pixels.
    /// </summary>
    public static int LevelsToSkip(float scale, int width, int height)
    {
        var skip = 0;
        while (skip < 2 && scale <= 0.5f / (1 << skip) + 1e-4f && Math.Min(width, height) >> (skip + 1) >= 64) skip++;
        return skip;
    }

    /// <summary>
    /// A texture of the image's levels from <paramref name="skip"/> on, or of all of them with 0. Its width and
    /// height read as the full image's, so texture coordinates computed from them stay right.
    /// </summary>
    public static Texture2D Load(in Image image, int skip)
    {
        if (skip <= 0 || image.Mipmaps <= skip) return RL.LoadTextureFromImage(image);
        var bpp = Mipmaps.BytesPerPixel(image.Format);
        if (bpp == 0) return RL.LoadTextureFromImage(image);
        long offset = 0;
        int w = image.Width, h = image.Height;
        for (var l = 0; l < skip; l++)
        {
            offset += (long)w * h * bpp;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        var id = Rlgl.LoadTexture((byte*)image.Data + offset, w, h, image.Format, image.Mipmaps - skip);
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
    }
}
