using System.Numerics;

namespace Vialora.Tube;

/// <summary>
/// The shape of the tube's inside and the liquid tables worked out from it, so that the liquid stays level
/// while the tube tilts about its pouring lip: a tube holding 5 − k layers has its liquid at the lip at
/// tilt step k, and the band being emptied shrinks in step with the liquid arriving in the target.
/// Tube-local units, origin at the tube's centre, y up.
/// </summary>
public static class TubeGeometry
{
    public const float InnerHalfWidth = 60f, MouthY = 262f, BottomCentreY = -202f;
    public const float LayerHeight = 115f, Headroom = 64f;
    public const float BandWidth = 640f, BandCentreX = -260f;

    /// <summary>The lip the tube turns about while it pours: the inner corner of the mouth on the pouring side.</summary>
    public static readonly Vector2 Lip = new(InnerHalfWidth, MouthY);

    public static readonly Vector2[] Interior = BuildInterior();

    private static Vector2[] BuildInterior()
    {
        var pts = new List<Vector2> { new(InnerHalfWidth, MouthY), new(InnerHalfWidth, BottomCentreY) };
        const int segments = 32;
        for (var i = 1; i < segments; i++)
        {
            var a = -MathF.PI * i / segments;
            pts.Add(new Vector2(InnerHalfWidth * MathF.Cos(a), BottomCentreY + InnerHalfWidth * MathF.Sin(a)));
        }
        pts.Add(new Vector2(-InnerHalfWidth, BottomCentreY));
        pts.Add(new Vector2(-InnerHalfWidth, MouthY));
        return pts.ToArray();
    }

    /// <summary>Area of the inside lower than <paramref name="depth"/> below the lip, with the tube turned clockwise by <paramref name="degrees"/> about the lip.</summary>
    public static float AreaBelow(float degrees, float depth)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        Span<Vector2> level = stackalloc Vector2[Interior.Length];
        for (var i = 0; i < Interior.Length; i++)
        {
            var v = Interior[i] - Lip;
            level[i] = new Vector2(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
        }
        // Clip against y <= -depth and take the shoelace area.
        var limit = -depth;
        var area = 0f;
        Vector2? first = null, prev = null;
        void Emit(Vector2 p)
        {
            if (prev is { } q) area += q.X * p.Y - p.X * q.Y;
            else first = p;
            prev = p;
        }
        for (var i = 0; i < level.Length; i++)
        {
            var cur = level[i];
            var next = level[(i + 1) % level.Length];
            var curIn = cur.Y <= limit;
            var nextIn = next.Y <= limit;
            if (curIn) Emit(cur);
            if (curIn != nextIn)
            {
                var t = (limit - cur.Y) / (next.Y - cur.Y);
                Emit(cur + (next - cur) * t);
            }
        }
        if (first is { } f && prev is { } l) area += l.X * f.Y - f.X * l.Y;
        return MathF.Abs(area) / 2f;
    }

    /// <summary>Area of one upper layer; the bottom layer also fills the round end.</summary>
    public static float LayerArea => 2 * InnerHalfWidth * LayerHeight;

    /// <summary>Liquid of the bottom <paramref name="layers"/> layers in an upright tube.</summary>
    public static float Volume(int layers) =>
        layers <= 0 ? 0 : AreaBelow(0, Headroom + 3 * LayerHeight) + (layers - 1) * LayerArea;

    private static float Solve(Func<float, float> f, float lo, float hi, float target, bool decreasing)
    {
        for (var i = 0; i < 60; i++)
        {
            var mid = (lo + hi) / 2;
            var v = f(mid);
            if ((v > target) == decreasing) lo = mid;
            else hi = mid;
        }
        return (lo + hi) / 2;
    }

    private static float StripHeight(float degrees, float area)
    {
        var total = AreaBelow(degrees, 0);
        if (area >= total) return MaxDepth(degrees);
        return Solve(h => total - AreaBelow(degrees, h), 0, 2000, area, decreasing: false);
    }

    private static float MaxDepth(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var max = 0f;
        foreach (var p in Interior)
        {
            var v = p - Lip;
            max = MathF.Max(max, -(-v.X * sin + v.Y * cos));
        }
        return max;
    }

    /// <summary>Tilt angle at each whole step 0 to 5.</summary>
    public static float[] PourDegree()
    {
        var d = new float[6];
        for (var k = 1; k <= 4; k++)
        {
            var want = Volume(5 - k);
            d[k] = Solve(a => AreaBelow(a, 0), 0, 90, want, decreasing: true);
        }
        // Turned a right angle about the inner lip corner, the whole inside is above the lip: the tube is empty.
        d[5] = 90f;
        return d;
    }

    /// <summary>Band height at each whole step: one layer's worth just below the lip; at the last steps the bottom band covers the rest.</summary>
    public static float[] HeightByDegree(float[] pourDegree)
    {
        var h = new float[6];
        h[0] = LayerHeight;
        for (var k = 1; k <= 3; k++) h[k] = StripHeight(pourDegree[k], LayerArea);
        h[4] = MaxDepth(pourDegree[4]) / 3f + 4f;
        h[5] = MathF.Max(h[4], MaxDepth(pourDegree[5]) / 3f + 4f);
        return h;
    }

    /// <summary>The shrink curve of the band emptied between steps d and d + 1 (d = 1 to 3).</summary>
    public static Curve[] Curves(float[] pourDegree, float[] heightByDegree)
    {
        var curves = new Curve[5];
        curves[0] = Curve.Linear(1, 0);
        curves[4] = Curve.Linear(1, 0);
        for (var d = 1; d <= 3; d++)
        {
            var keys = new (float, float)[11];
            for (var i = 0; i <= 10; i++)
            {
                var t = i / 10f;
                var angle = pourDegree[d] + (pourDegree[d + 1] - pourDegree[d]) * t;
                var h = heightByDegree[d] + (heightByDegree[d + 1] - heightByDegree[d]) * t;
                var left = (1 - t) * LayerArea;
                var x = left <= 0 ? 0 : StripHeight(angle, left);
                keys[i] = (t, i == 0 ? 1f : Math.Clamp(x / h, 0f, 1f));
            }
            curves[d] = new Curve(keys);
        }
        return curves;
    }
}
