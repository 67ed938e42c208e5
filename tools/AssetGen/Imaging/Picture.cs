namespace Vialora.AssetGen.Imaging;

/// <summary>A premultiplied float RGBA raster, rendered by a per-pixel shader in parallel rows.</summary>
public sealed class Picture
{
    private readonly Rgba[] _px;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get => _px[y * Width + x];
        set => _px[y * Width + x] = value;
    }

    /// <summary>Shades every pixel at its centre; shader gets (x, y) in pixel units, y down.</summary>
    public static Picture Render(int width, int height, Func<float, float, Rgba> shader)
    {
        var pic = new Picture(width, height);
        Parallel.For(0, height, y =>
        {
            int row = y * width;
            for (int x = 0; x < width; x++)
            {
                pic._px[row + x] = shader(x + 0.5f, y + 0.5f);
            }
        });
        return pic;
    }

    /// <summary>n×n supersampling for shapes whose distance is not exact.</summary>
    public static Picture RenderSupersampled(int width, int height, int n, Func<float, float, Rgba> shader)
    {
        float inv = 1f / (n * n);
        return Render(width, height, (cx, cy) =>
        {
            Rgba sum = default;
            for (int j = 0; j < n; j++)
            {
                for (int i = 0; i < n; i++)
                {
                    sum += shader(cx - 0.5f + (i + 0.5f) / n, cy - 0.5f + (j + 0.5f) / n);
                }
            }
            return sum.Times(inv);
        });
    }

    /// <summary>
    /// Straight-alpha 8-bit bytes. Dither (in LSBs, triangular) hides banding in smooth gradients.
    /// Fully transparent pixels take their neighbours' colour so filtered scaling shows no dark fringe.
    /// </summary>
    public byte[] ToRgba8(float dither = 0, int seed = 0)
    {
        var bytes = new byte[Width * Height * 4];
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < Width; x++)
            {
                Rgba p = _px[y * Width + x];
                int o = (y * Width + x) * 4;
                float a = Mathx.Clamp01(p.A);
                byte ab = (byte)MathF.Round(a * 255f);
                bytes[o + 3] = ab;
                if (ab == 0)
                {
                    continue;
                }
                float n = dither > 0
                    ? dither * (Rng.Hash(x, y, seed) + Rng.Hash(x, y, seed + 7919) - 1f)
                    : 0f;
                bytes[o] = Quant(p.R / a, n);
                bytes[o + 1] = Quant(p.G / a, n);
                bytes[o + 2] = Quant(p.B / a, n);
            }
        });
        BleedIntoClear(bytes, Width, Height);
        return bytes;
    }

    private static byte Quant(float v, float noise)
    {
        float q = MathF.Round(Mathx.Clamp01(v) * 255f + noise);
        return (byte)Math.Clamp(q, 0f, 255f);
    }

    private static void BleedIntoClear(byte[] b, int w, int h)
    {
        var known = new bool[w * h];
        long sr = 0, sg = 0, sb = 0, count = 0;
        for (int i = 0; i < w * h; i++)
        {
            known[i] = b[i * 4 + 3] > 0;
            if (known[i])
            {
                sr += b[i * 4];
                sg += b[i * 4 + 1];
                sb += b[i * 4 + 2];
                count++;
            }
        }
        if (count == w * h)
        {
            return;
        }

        for (int pass = 0; pass < 12; pass++)
        {
            var next = (bool[])known.Clone();
            bool any = false;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i])
                    {
                        continue;
                    }
                    int r = 0, g = 0, bl = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !known[ny * w + nx])
                            {
                                continue;
                            }
                            int j = (ny * w + nx) * 4;
                            r += b[j];
                            g += b[j + 1];
                            bl += b[j + 2];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        b[i * 4] = (byte)(r / n);
                        b[i * 4 + 1] = (byte)(g / n);
                        b[i * 4 + 2] = (byte)(bl / n);
                        next[i] = true;
                        any = true;
                    }
                }
            }
            known = next;
            if (!any)
            {
                break;
            }
        }

        byte mr = count > 0 ? (byte)(sr / count) : (byte)255;
        byte mg = count > 0 ? (byte)(sg / count) : (byte)255;
        byte mb = count > 0 ? (byte)(sb / count) : (byte)255;
        for (int i = 0; i < w * h; i++)
        {
            if (!known[i])
            {
                b[i * 4] = mr;
                b[i * 4 + 1] = mg;
                b[i * 4 + 2] = mb;
            }
        }
    }
}
