using System.Numerics;

namespace Vialora.AssetGen.Imaging;

/// <summary>A canvas for laying pictures out side by side when reviewing them.</summary>
public sealed class Sheet(int width, int height, Vector3 background)
{
    public Picture Canvas { get; } = Picture.Render(width, height, (_, _) => Rgba.Opaque(background));

    public void Draw(Picture src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            for (int x = 0; x < src.Width; x++)
            {
                int tx = dx + x, ty = dy + y;
                if (tx >= 0 && ty >= 0 && tx < Canvas.Width && ty < Canvas.Height)
                {
                    Canvas[tx, ty] = src[x, y].Over(Canvas[tx, ty]);
                }
            }
        }
    }

    /// <summary>Paints a colour through a coverage picture's alpha (e.g. liquid through the tube mask).</summary>
    public void DrawThrough(Picture mask, int dx, int dy, Func<int, int, Vector3?> color)
    {
        for (int y = 0; y < mask.Height; y++)
        {
            for (int x = 0; x < mask.Width; x++)
            {
                float a = mask[x, y].A;
                int tx = dx + x, ty = dy + y;
                if (a > 0 && tx >= 0 && ty >= 0 && tx < Canvas.Width && ty < Canvas.Height && color(x, y) is { } c)
                {
                    Canvas[tx, ty] = Rgba.Straight(c, a).Over(Canvas[tx, ty]);
                }
            }
        }
    }

    public static Picture Downscale(Picture src, int factor)
    {
        var dst = new Picture(src.Width / factor, src.Height / factor);
        float inv = 1f / (factor * factor);
        Parallel.For(0, dst.Height, y =>
        {
            for (int x = 0; x < dst.Width; x++)
            {
                Rgba sum = default;
                for (int j = 0; j < factor; j++)
                {
                    for (int i = 0; i < factor; i++)
                    {
                        sum += src[x * factor + i, y * factor + j];
                    }
                }
                dst[x, y] = sum.Times(inv);
            }
        });
        return dst;
    }
}
