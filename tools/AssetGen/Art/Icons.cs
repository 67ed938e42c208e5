using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>112×112 white glyphs with bold rounded strokes (12 px), drawn in centred y-up units.</summary>
public static class Icons
{
    private const float S = 6; // stroke half-width

    public static readonly (string Name, Func<Vector2, float> Shape)[] All =
    [
        ("icon_retry", Retry),
        ("icon_undo", Undo),
        ("icon_more_tube", MoreTube),
        ("icon_setting", Gear),
        ("icon_shop", Bag),
        ("icon_next", Next),
        ("icon_balls", Balls),
        ("icon_back", Back),
        ("icon_undo_all", UndoAll),
        ("icon_skip", Skip),
        ("icon_first_level", FirstLevel),
    ];

    public static Picture Render(Func<Vector2, float> shape) =>
        Picture.Render(112, 112, (x, y) => Rgba.White(Cover(shape(new Vector2(x - 56, 56 - y)))));

    private static Vector2 Dir(float degrees) =>
        new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    /// <summary>Clockwise circle with its head at the top, pointing into the gap.</summary>
    private static float Retry(Vector2 p)
    {
        p += new Vector2(1, 3);
        const float r = 30, headAt = 80;
        float arc = Sdf.Arc(p, Vector2.Zero, r, headAt * MathF.PI / 180, 300 * MathF.PI / 180, S);
        Vector2 e = r * Dir(headAt), n = Dir(headAt), t = new(n.Y, -n.X);
        float head = Sdf.Triangle(p, e + t * 15, e - t * 3 + n * 15, e - t * 3 - n * 15) - 2.5f;
        return MathF.Min(arc, head);
    }

    /// <summary>Arrow pointing left that bends back round to the right and down.</summary>
    private static float Undo(Vector2 p)
    {
        p -= new Vector2(2, 3);
        float top = Sdf.Segment(p, new(-22, 14), new(6, 14), S);
        float bend = Sdf.Arc(p, new(6, -6), 20, -MathF.PI / 2, MathF.PI, S);
        float low = Sdf.Segment(p, new(6, -26), new(-14, -26), S);
        float head = Sdf.Triangle(p, new(-36, 14), new(-20, 29), new(-20, -1)) - 2.5f;
        return MathF.Min(MathF.Min(top, bend), MathF.Min(low, head));
    }

    /// <summary>A small tube with a lip and some liquid, next to a plus sign.</summary>
    private static float MoreTube(Vector2 p)
    {
        p += new Vector2(5, 0);
        const float cx = -14, half = 16, topY = 32, bottomY = -20;
        Vector2 q = p - new Vector2(cx, 0);
        float column = q.Y > bottomY ? MathF.Abs(q.X) - half : Vector2.Distance(q, new Vector2(0, bottomY)) - half;
        float wall = MathF.Max(MathF.Abs(column) - 5, q.Y - topY);
        float lip = Sdf.Segment(p, new(cx - half - 4, topY), new(cx + half + 4, topY), 5);
        float liquid = MathF.Max(column + 9, q.Y - 2);
        float plusH = Sdf.Segment(p, new(13, 14), new(41, 14), S);
        float plusV = Sdf.Segment(p, new(27, 0), new(27, 28), S);
        return MathF.Min(MathF.Min(wall, lip), MathF.Min(liquid, MathF.Min(plusH, plusV)));
    }

    private static float Gear(Vector2 p)
    {
        float body = Sdf.Circle(p, Vector2.Zero, 29);
        float teeth = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var local = new Vector2(c * p.X + s * p.Y, -s * p.X + c * p.Y);
            teeth = MathF.Min(teeth, Sdf.RoundBox(local, new(35, 0), new(9, 8), 3.5f));
        }
        float gear = Sdf.SmoothUnion(body, teeth, 3);
        return MathF.Max(gear, -Sdf.Circle(p, Vector2.Zero, 11));
    }

    private static float Bag(Vector2 p)
    {
        float body = Sdf.RoundBox(p, new(0, -12), new(32, 27), 8);
        float handle = Sdf.Arc(p, new(0, 15), 15, 0, MathF.PI, 5);
        float holes = MathF.Min(Sdf.Circle(p, new(-15, 3), 4.5f), Sdf.Circle(p, new(15, 3), 4.5f));
        return MathF.Min(MathF.Max(body, -holes), handle);
    }

    private static float Next(Vector2 p)
    {
        p += new Vector2(2, 0);
        float shaft = Sdf.Segment(p, new(-30, 0), new(26, 0), S);
        float up = Sdf.Segment(p, new(29, 0), new(7, 22), S);
        float down = Sdf.Segment(p, new(29, 0), new(7, -22), S);
        return MathF.Min(shaft, MathF.Min(up, down));
    }

    /// <summary>Three balls stacked in a pyramid, each with a small gloss cut out.</summary>
    private static float Balls(Vector2 p)
    {
        float shape = float.MaxValue;
        foreach (var c in new[] { new Vector2(-19, -16), new Vector2(19, -16), new Vector2(0, 17) })
        {
            float ball = MathF.Max(Sdf.Circle(p, c, 18), -Sdf.Circle(p, c + new Vector2(-7, 7), 5));
            shape = MathF.Min(shape, ball);
        }
        return shape;
    }

    /// <summary>An arrow pointing left.</summary>
    private static float Back(Vector2 p)
    {
        p -= new Vector2(2, 0);
        float shaft = Sdf.Segment(p, new(-26, 0), new(30, 0), S);
        float up = Sdf.Segment(p, new(-29, 0), new(-7, 22), S);
        float down = Sdf.Segment(p, new(-29, 0), new(-7, -22), S);
        return MathF.Min(shaft, MathF.Min(up, down));
    }

    /// <summary>Two triangles pointing back against a bar: rewind every move.</summary>
    private static float UndoAll(Vector2 p)
    {
        float a = Sdf.Triangle(p, new(2, 24), new(2, -24), new(-22, 0)) - 4;
        float b = Sdf.Triangle(p, new(30, 24), new(30, -24), new(6, 0)) - 4;
        float bar = Sdf.Segment(p, new(-30, 22), new(-30, -22), 5.5f);
        return MathF.Min(MathF.Min(a, b), bar);
    }

    /// <summary>A play triangle against a bar: skip to the next level.</summary>
    private static float Skip(Vector2 p)
    {
        float tri = Sdf.Triangle(p, new(-26, 26), new(-26, -26), new(16, 0)) - 5;
        float bar = Sdf.Segment(p, new(28, 24), new(28, -24), S);
        return MathF.Min(tri, bar);
    }

    /// <summary>A chevron pointing back at a bold 1: back to the first level, unlike the retry circle.</summary>
    private static float FirstLevel(Vector2 p)
    {
        float up = Sdf.Segment(p, new(-32, 0), new(-14, 20), S);
        float down = Sdf.Segment(p, new(-32, 0), new(-14, -20), S);
        float stem = Sdf.Segment(p, new(14, 28), new(14, -26), S + 1);
        float flag = Sdf.Segment(p, new(14, 28), new(0, 16), S);
        float foot = Sdf.Segment(p, new(2, -26), new(28, -26), S);
        return MathF.Min(MathF.Min(up, down), MathF.Min(stem, MathF.Min(flag, foot)));
    }
}
