using System.Numerics;

namespace Vialora.AssetGen.Imaging;

/// <summary>Premultiplied linear-ish RGBA in 0..1, so layering is a plain "over".</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static Rgba Clear => default;

    public static Rgba Opaque(Vector3 c) => new(c.X, c.Y, c.Z, 1f);

    public static Rgba Straight(Vector3 c, float alpha) => new(c.X * alpha, c.Y * alpha, c.Z * alpha, alpha);

    public static Rgba White(float alpha) => new(alpha, alpha, alpha, alpha);

    public static Rgba Black(float alpha) => new(0, 0, 0, alpha);

    /// <summary>This layer drawn on top of <paramref name="below"/>.</summary>
    public Rgba Over(Rgba below)
    {
        float k = 1f - A;
        return new(R + below.R * k, G + below.G * k, B + below.B * k, A + below.A * k);
    }

    public Rgba Times(float k) => new(R * k, G * k, B * k, A * k);

    public static Rgba operator +(Rgba a, Rgba b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
