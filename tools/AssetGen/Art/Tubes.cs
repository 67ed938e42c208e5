using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>
/// Tube pictures in tube-local units: origin at the tube centre, y up,
/// picture pixel (px, py) ↔ local (px − 80, 280 − py).
/// </summary>
public static class Tubes
{
    public const int W = 160;
    public const int H = 560;
    public const float Inner = 60;
    public const float Wall = 6;
    public const float BottomY = -202;
    public const float MouthY = 262;

    public static readonly TubeSkin[] Skins =
    [
        new("clear", Rgb(0x9CD6FF), Rgb(0xFFFFFF)),
        new("mint", Rgb(0x74EDB8), Rgb(0xDDFBEE), LipStyle.Bead, 5, GlassMarks.Ticks),
        new("gold", Rgb(0xFFCF5A), Rgb(0xFFF3D6), LipStyle.Collar, 7, GlassMarks.Ring),
        new("rose", Rgb(0xFF8DB2), Rgb(0xFFE2EC), LipStyle.Square, 5, GlassMarks.Outline),
        new("violet", Rgb(0xB490FF), Rgb(0xEBE1FF), LipStyle.Flared, 8, GlassMarks.Frost),
        new("aqua", Rgb(0x5EE3F2), Rgb(0xD8F8FC), LipStyle.Bead, 9, GlassMarks.None),
        new("coral", Rgb(0xFF8E72), Rgb(0xFFE6DE), LipStyle.Collar, 6, GlassMarks.Ring | GlassMarks.Ticks),
        new("silver", Rgb(0xD4DAE4), Rgb(0xF2F4F8), LipStyle.Square, 4, GlassMarks.Ticks | GlassMarks.Outline),
    ];

    private static Vector2 Local(float px, float py) => new(px - W / 2f, H / 2f - py);

    /// <summary>U-shaped column open upwards: walls at |x| = r, semicircle bottom.</summary>
    private static float Column(Vector2 p, float r) =>
        p.Y > BottomY ? MathF.Abs(p.X) - r : Vector2.Distance(p, new Vector2(0, BottomY)) - r;

    /// <summary>Liquid space: the column up to the mouth.</summary>
    public static float InteriorDistance(Vector2 p) => MathF.Max(Column(p, Inner), p.Y - MouthY);

    /// <summary>
    /// Glass: straight walls and bottom, plus a lip band on each side filleted into the body so it flares;
    /// the mouth stays open.
    /// </summary>
    public static float WallDistance(Vector2 p) => WallDistance(p, Skins[0]);

    /// <summary>The glass of a skin: its wall, its lip and its raised ring, never inside the liquid space.</summary>
    public static float WallDistance(Vector2 p, TubeSkin skin)
    {
        float w = skin.Wall;
        float body = MathF.Max(MathF.Max(Column(p, Inner + w), -Column(p, Inner)), p.Y - MouthY);
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float glass = skin.Lip switch
        {
            LipStyle.Bead => Sdf.SmoothUnion(body, Sdf.Circle(q, new Vector2(Inner + w / 2 + 2, MouthY), 8), 3),
            LipStyle.Collar => Sdf.SmoothUnion(body, Sdf.RoundBox(q, new Vector2(Inner + w / 2 + 2, MouthY - 16), new Vector2(w / 2 + 5, 22), 4), 3),
            LipStyle.Square => Sdf.SmoothUnion(body, Sdf.RoundBox(q, new Vector2(Inner + 8, MouthY + 2), new Vector2(12, 5), 1.5f), 2),
            _ => Sdf.SmoothUnion(body, Sdf.RoundBox(q, new Vector2(68, 265), new Vector2(8, 9), 4.5f), 7),
        };
        if ((skin.Marks & GlassMarks.Ring) != 0)
        {
            glass = Sdf.SmoothUnion(glass, Sdf.RoundBox(q, new Vector2(Inner + w / 2, MouthY - 70), new Vector2(w / 2 + 4, 4), 2), 2);
        }
        if ((skin.Marks & GlassMarks.Outline) != 0)
        {
            glass = MathF.Min(glass, MathF.Max(MathF.Abs(Column(p, Inner + w + 4)) - 0.9f, p.Y - (MouthY - 30)));
        }
        return MathF.Max(glass, -Column(p, Inner));
    }

    public static Picture Mask() =>
        Picture.Render(W, H, (x, y) => Rgba.White(Cover(InteriorDistance(Local(x, y)))));

    public static Picture Back(TubeSkin skin) => Picture.Render(W, H, (x, y) =>
    {
        var p = Local(x, y);
        float d = InteriorDistance(p);
        float inside = Cover(d);
        if (inside <= 0)
        {
            return Rgba.Clear;
        }
        // Closer to the wall the light crosses more glass: darker and a little denser.
        float edge = 1 - Clamp01(-d / Inner);
        float e2 = edge * edge;
        Vector3 col = skin.Tint * (1 - 0.32f * e2);
        float alpha = Mix(0.12f, 0.18f, e2);
        // Softer towards the mouth so the opening does not read as a lid.
        alpha *= Mix(0.5f, 1f, Smooth(MouthY, MouthY - 30, p.Y));
        return Rgba.Straight(col, alpha * inside);
    });

    public static Picture Front(TubeSkin skin) => Picture.Render(W, H, (x, y) =>
    {
        var p = Local(x, y);
        float inside = Cover(InteriorDistance(p));

        // Highlight stripe near the left wall, fading towards the bottom and at both ends.
        Vector2 a = new(-43, -150), b = new(-43, 226);
        float sd = Sdf.Segment(p, a, b, 3.5f);
        float along = Clamp01((p.Y - a.Y) / (b.Y - a.Y));
        float stripeFade = Smooth(0f, 0.3f, along) * Mix(0.55f, 1f, along);
        float stripe = 0.40f * Soft(sd, 2.5f) * stripeFade * inside;

        // A fainter, thinner reflection on the right, for roundness.
        float sd2 = Sdf.Segment(p, new(45, -40), new(45, 190), 1.5f);
        float along2 = Clamp01((p.Y + 40) / 230);
        stripe += 0.14f * Soft(sd2, 1.8f) * Smooth(0, 0.4f, along2) * Smooth(1f, 0.7f, along2) * inside;

        // Glass wall: rim colour, a touch lighter on the left where light enters and along the lip top.
        float wd = WallDistance(p, skin);
        float wall = Cover(wd);
        float light = Smooth(20, -66, p.X) * 0.35f + Smooth(266, 274, p.Y) * 0.35f;
        Vector3 wallCol = Mix(skin.Rim, Vector3.One, light);
        Rgba glass = Rgba.Straight(wallCol, 0.85f * wall);

        // Small glint of light on the lip.
        float dot = Soft(Vector2.Distance(p, new Vector2(-64, 268)) - 2.2f, 1.6f);
        Rgba glint = Rgba.White(0.9f * dot * wall);

        // Marks of the skin: measuring ticks at the layer lines, a frosted foot.
        float marks = 0;
        if ((skin.Marks & GlassMarks.Ticks) != 0)
        {
            for (int k = 1; k <= 3; k++)
            {
                float ty = BottomY - Inner + 130 * k;
                marks = MathF.Max(marks, 0.55f * Soft(Sdf.Segment(p, new(40, ty), new(52, ty), 1.6f), 1.2f));
            }
        }
        if ((skin.Marks & GlassMarks.Frost) != 0)
        {
            float foot = Smooth(BottomY + 30, BottomY - 20, p.Y) * 0.22f;
            marks = MathF.Max(marks, foot * inside);
        }
        Rgba mark = Rgba.Straight(Mix(skin.Rim, Vector3.One, 0.5f), marks * inside);

        return glint.Over(glass).Over(mark).Over(Rgba.White(stripe));
    });

    public static Picture Shadow() => Picture.Render(200, 60, (x, y) =>
    {
        float u = (x - 100) / 98f, v = (y - 30) / 28f;
        float r2 = u * u + v * v;
        float a = r2 < 1 ? (1 - r2) * (1 - r2) : 0;
        return Rgba.Black(0.35f * a);
    });
}
