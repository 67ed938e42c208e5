using System.Numerics;

namespace Vialora.AssetGen.Imaging;

/// <summary>Signed distance functions (negative inside), in pixel units.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>Capsule around segment a-b with radius r.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Mathx.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Stroke of half-width r along a circular arc, angles in radians, counter-clockwise from start.</summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float start, float sweep, float r)
    {
        Vector2 d = p - c;
        float a = MathF.Atan2(d.Y, d.X) - start;
        a -= MathF.Floor(a / MathF.Tau) * MathF.Tau;
        if (a <= sweep)
        {
            return MathF.Abs(d.Length() - radius) - r;
        }
        Vector2 e0 = c + radius * new Vector2(MathF.Cos(start), MathF.Sin(start));
        Vector2 e1 = c + radius * new Vector2(MathF.Cos(start + sweep), MathF.Sin(start + sweep));
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - r;
    }

    public static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Vector2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
        Vector2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
        Vector2 pq0 = v0 - e0 * Mathx.Clamp01(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0));
        Vector2 pq1 = v1 - e1 * Mathx.Clamp01(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1));
        Vector2 pq2 = v2 - e2 * Mathx.Clamp01(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2));
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        float dx = MathF.Min(MathF.Min(Vector2.Dot(pq0, pq0), Vector2.Dot(pq1, pq1)), Vector2.Dot(pq2, pq2));
        float dy = MathF.Min(MathF.Min(
            s * (v0.X * e0.Y - v0.Y * e0.X),
            s * (v1.X * e1.Y - v1.Y * e1.X)),
            s * (v2.X * e2.Y - v2.Y * e2.X));
        return -MathF.Sqrt(dx) * MathF.Sign(dy);
    }

    /// <summary>Polynomial smooth union; k is the fillet size.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Mathx.Clamp01(0.5f + 0.5f * (b - a) / k);
        return Mathx.Mix(b, a, h) - k * h * (1 - h);
    }
}
