/*
 * Draws notification icons by laying a white glyph over a blue rounded badge. As in Icons, a glyph
 * is a function from a centred, y-up point to a distance that is negative inside; Render evaluates
 * it together with the badge's own distance at each sample. All pairs the names with the glyph
 * functions, which share no state.
 */
using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>
/// The reminders' icons: a white bell, star or crown on a rounded badge in the reminders' blue (0, 0.6, 1), 128×128,
/// so they read on a light or a dark notification alike.
/// </summary>
public static class NotificationIcons
{
    private const int Size = 128;
    private static readonly Vector3 Blue = new(0f, 0.6f, 1f);

    public static readonly (string Name, Func<Vector2, float> Shape)[] All =
    [
        ("bell", Bell),
        ("star", Star),
        ("crown", Crown),
    ];

    public static Picture Render(Func<Vector2, float> glyph) =>
        Picture.RenderSupersampled(Size, Size, 3, (x, y) =>
        {
            var p = new Vector2(x - Size / 2f, Size / 2f - y);
            // The badge reaches 60 of the 64 units from centre to edge, leaving a clear margin of
            // 4. The glyph is not clipped to it, so shapes must stay within the badge themselves.
            var badge = Rgba.Straight(Blue, Cover(Sdf.RoundBox(p, Vector2.Zero, new Vector2(60, 60), 26)));
            return Rgba.White(Cover(glyph(p))).Over(badge);
        });

    private static float Bell(Vector2 p)
    {
        p -= new Vector2(0, 2);
        // The body flares from the dome down to the rim.
        const float top = 10, bottom = -20;
        float t = Clamp01((top - p.Y) / (top - bottom));
        // The half-width grows from 21 at the top, matching the dome's radius so no step shows, to
        // 30 at the bottom; halfway, t = 0.5 gives 23.25.
        float halfWidth = 21 + 9 * t * t;
        float side = MathF.Abs(p.X) - halfWidth;
        float body = MathF.Max(side, MathF.Max(p.Y - top, bottom - p.Y));
        float dome = Sdf.Circle(p, new Vector2(0, top), 21);
        float rim = Sdf.RoundBox(p, new Vector2(0, bottom - 2), new Vector2(33, 4.5f), 4);
        float clapper = Sdf.Circle(p, new Vector2(0, bottom - 12), 7);
        float knob = Sdf.Circle(p, new Vector2(0, top + 23), 5);
        return MathF.Min(MathF.Min(Sdf.SmoothUnion(MathF.Min(body, dome), rim, 3), clapper), knob);
    }

    // Five points; the usual folding of the plane into one point's wedge.
    private static float Star(Vector2 p)
    {
        p -= new Vector2(0, -3);
        const float r = 40, inner = 0.48f;
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        // Mirrors the point only when it lies on the positive side of the fold line; k1 and k2
        // must stay unit length for this. The star's point at (38.04, 12.36) lands on (0, 40), the
        // top one.
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        // The edge from the tip to the inner corner, divided by r. That is why h runs up to r,
        // where ba * h ends at the corner 0.48 * 40 = 19.2 from the centre.
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        // The cross product gives the side of the edge: at the star's centre p is (0, -40), the
        // result is negative, and so the distance is too.
        float d = Vector2.Distance(p, ba * h) * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
        return d - 3;
    }

    private static float Crown(Vector2 p)
    {
        p -= new Vector2(0, -2);
        float band = Sdf.RoundBox(p, new Vector2(0, -24), new Vector2(31, 6), 3);
        float body = Sdf.RoundBox(p, new Vector2(0, -10), new Vector2(29, 8), 2);
        float left = Sdf.Triangle(p, new Vector2(-29, -6), new Vector2(-34, 22), new Vector2(-10, -6));
        float middle = Sdf.Triangle(p, new Vector2(-15, -6), new Vector2(0, 27), new Vector2(15, -6));
        float right = Sdf.Triangle(p, new Vector2(10, -6), new Vector2(34, 22), new Vector2(29, -6));
        float tips = MathF.Min(Sdf.Circle(p, new Vector2(-34, 22), 5), MathF.Min(Sdf.Circle(p, new Vector2(0, 28), 5), Sdf.Circle(p, new Vector2(34, 22), 5)));
        // Only the body and spikes grow by 1; the balls on the tips keep their radius.
        float crown = MathF.Min(MathF.Min(body, MathF.Min(left, MathF.Min(middle, right))) - 1, tips);
        // A gap between the band and the points.
        crown = MathF.Max(crown, -Sdf.RoundBox(p, new Vector2(0, -16.5f), new Vector2(40, 1.5f), 0));
        // The band joins after the cut, whose lower edge meets the band's top at y = -18.
        return MathF.Min(crown, band);
    }
}
