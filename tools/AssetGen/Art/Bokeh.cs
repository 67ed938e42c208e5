using System.Numerics;
using Vialora.AssetGen.Imaging;

namespace Vialora.AssetGen.Art;

/// <summary>An out-of-focus light disc: soft edge plus a faint brighter rim, as a lens renders it.</summary>
public readonly record struct Bokeh(Vector2 Center, float Radius, float Blur, Vector3 Color, float Alpha, float Rim)
{
    public Vector3 Apply(Vector3 under, Vector2 p, float strength)
    {
        float d = Vector2.Distance(p, Center) - Radius;
        if (d > Blur)
        {
            return under;
        }
        float body = Mathx.Soft(d, Blur);
        float rim = Rim * MathF.Exp(-(d + Blur) * (d + Blur) / (2 * Blur * Blur + 1));
        float a = Mathx.Clamp01((body * (1 - Rim) + rim) * Alpha * strength);
        return Mathx.Mix(under, Color, a);
    }

    public static Bokeh[] Scatter(Rng rng, int count, RectangleF area, float rMin, float rMax,
        float blurRatio, float aMin, float aMax, float rim, params Vector3[] palette)
    {
        var list = new Bokeh[count];
        for (int i = 0; i < count; i++)
        {
            float r = rMin + (rMax - rMin) * MathF.Pow(rng.Next(), 1.8f);
            var c = new Vector2(area.X + rng.Next() * area.Width, area.Y + rng.Next() * area.Height);
            Vector3 col = palette[(int)(rng.Next() * palette.Length) % palette.Length];
            list[i] = new Bokeh(c, r, 2f + r * blurRatio, col, rng.Range(aMin, aMax), rim);
        }
        return list;
    }
}
