using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>Pieces of the popups, the shop and the tutorial: cards, the spotlight, the hand, marks and glyphs.</summary>
public static class ScreenArt
{
    private const float S = 6; // stroke half-width of the glyphs, as the bar's icons

    /// <summary>Glyphs rendered like <see cref="Icons"/>: white, 112×112, tinted by the game.</summary>
    public static readonly (string Name, Func<Vector2, float> Shape)[] Glyphs =
    [
        ("icon_sound", Speaker),
        ("icon_vibrate", Phone),
        ("icon_telemetry", Chart),
        ("icon_close", Cross),
        ("icon_lock", Lock),
        ("icon_star", Star),
        ("icon_star_outline", StarOutline),
        ("icon_rate", Heart),
        ("icon_policy", Shield),
    ];

    /// <summary>A popup card: white with a soft fall-off, rounded, a gentle cool gradient and a soft shadow.</summary>
    public static Picture Card() => Picture.Render(900, 1200, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Sdf.RoundBox(p, new(450, 592), new(426, 568), 64);
        float card = Cover(d);
        float sh = 0.26f * Soft(Sdf.RoundBox(p, new(450, 612), new(416, 560), 64), 22) * (1 - card);
        float t = Clamp01((y - 24) / 1136);
        Vector3 col = Mix(new Vector3(1f, 1f, 1f), new Vector3(0.93f, 0.94f, 0.97f), t);
        float rim = Soft(-d - 3, 1.5f) * 0.5f;
        col = Mix(col, Vector3.One, rim);
        return Rgba.Straight(col, card).Over(Rgba.Black(sh));
    });

    /// <summary>The header ribbon of a card: a rounded bar with a lighter top, tinted by the game.</summary>
    public static Picture Ribbon() => Picture.Render(700, 150, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Sdf.RoundBox(p, new(350, 70), new(336, 58), 58);
        float t = Clamp01((y - 12) / 116);
        float shade = Mix(1f, 0.82f, Smooth(0.3f, 1f, t));
        float gloss = Soft(Sdf.RoundBox(p, new(350, 40), new(300, 16), 16), 8) * 0.25f;
        float sh = 0.25f * Soft(Sdf.RoundBox(p, new(350, 80), new(330, 56), 56), 10) * (1 - Cover(d));
        var col = new Vector3(shade + gloss);
        return Rgba.Straight(Vector3.Min(col, Vector3.One), Cover(d)).Over(Rgba.Black(sh));
    });

    /// <summary>
    /// The spotlight: a dark square with a round soft-edged hole in the middle. Scaled, the hole grows and shrinks;
    /// the game lays dark strips around it so the dark reaches the screen's edges at any scale.
    /// </summary>
    public static Picture Spotlight() => Picture.Render(256, 256, (x, y) =>
    {
        float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(128, 128));
        float dark = Smooth(96, 112, r);
        float glow = Soft(MathF.Abs(r - 100) - 2, 4) * 0.35f;
        return Rgba.Black(dark).Over(Rgba.White(glow * (1 - dark)));
    });

    /// <summary>A small opaque black square for the dark strips round the spotlight, so they match its dark exactly.</summary>
    public static Picture Shade() => Picture.Render(8, 8, (_, _) => Rgba.Black(1));

    /// <summary>A pointing hand: index finger up from a closed fist, thumb across it, in a sleeve; the fingertip at the top centre.</summary>
    public static Picture Hand() => Picture.RenderSupersampled(200, 240, 3, (x, y) =>
    {
        var p = new Vector2(x - 100, 240 - y); // y up, origin bottom centre
        float finger = Sdf.Segment(p, new(-6, 206), new(-6, 118), 21);
        float fist = Sdf.RoundBox(p, new(10, 96), new(52, 44), 26);
        float curled = MathF.Min(MathF.Min(Sdf.Circle(p, new(44, 126), 19), Sdf.Circle(p, new(52, 96), 18)), Sdf.Circle(p, new(46, 68), 17));
        float palm = Sdf.SmoothUnion(Sdf.SmoothUnion(fist, curled, 6), finger, 8);
        float sleeve = Sdf.RoundBox(p, new(10, 30), new(46, 26), 10);
        float thumb = Sdf.Segment(p, new(-44, 78), new(8, 104), 15);
        float outline = 6;
        var skin = new Vector3(1f, 0.91f, 0.82f);
        var ink = new Vector3(0.18f, 0.13f, 0.26f);
        // Back to front: sleeve, hand, thumb; each drawn with its own dark outline.
        Rgba Layer(float d, Vector3 fill, float shade) =>
            Rgba.Straight(fill * (1 - shade), Cover(d + 1)).Over(Rgba.Straight(ink, Cover(d - outline)));
        float light = Clamp01((p.X + 50) / 130) * 0.1f;
        var hand = Layer(palm, skin, light);
        var lines = Rgba.Straight(ink, 0.5f * Cover(MathF.Min(Sdf.Segment(p, new(30, 110), new(46, 110), 2), Sdf.Segment(p, new(32, 82), new(48, 82), 2))) * Cover(palm + 1));
        var sleeveCol = Layer(sleeve, new Vector3(0.42f, 0.36f, 0.86f), Clamp01((p.Y - 4) / 52) * 0.15f);
        var thumbCol = Layer(thumb, skin * 0.97f, 0);
        float nail = Cover(Sdf.RoundBox(p, new(-6, 198), new(10, 10), 8));
        var nailCol = Rgba.Straight(new Vector3(1f, 0.84f, 0.8f), 0.8f * nail);
        return nailCol.Over(thumbCol).Over(lines).Over(hand).Over(sleeveCol);
    });

    /// <summary>The off mark: a red diagonal bar with a white border, laid over a switch while it is off.</summary>
    public static Picture OffMark() => Picture.Render(160, 160, (x, y) =>
    {
        var p = new Vector2(x, y);
        float bar = Sdf.Segment(p, new(30, 30), new(130, 130), 11);
        var red = Rgba.Straight(new Vector3(0.93f, 0.22f, 0.25f), Cover(bar));
        return red.Over(Rgba.White(Cover(bar - 7)));
    });

    /// <summary>A round frame for the shop's thumbnails: a white rounded ring, clear inside.</summary>
    public static Picture Frame() => Picture.Render(240, 300, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Sdf.RoundBox(p, new(120, 150), new(112, 142), 34);
        return Rgba.White(Cover(MathF.Abs(d + 4) - 4));
    });

    /// <summary>A rounded tile with a soft shadow (shop items, switches' faces), tinted by the game.</summary>
    public static Picture Tile() => Picture.Render(240, 300, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Sdf.RoundBox(p, new(120, 146), new(110, 136), 34);
        float sh = 0.25f * Soft(Sdf.RoundBox(p, new(120, 156), new(106, 132), 34), 10) * (1 - Cover(d));
        float t = Clamp01((y - 10) / 272);
        var col = new Vector3(Mix(1f, 0.9f, t));
        return Rgba.Straight(col, Cover(d)).Over(Rgba.Black(sh));
    });

    private static Vector2 Dir(float degrees) =>
        new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    private static float Speaker(Vector2 p)
    {
        p += new Vector2(10, 0);
        float box = Sdf.RoundBox(p, new(-22, 0), new(9, 12), 3);
        float cone = Sdf.Triangle(p, new(-20, 0), new(2, 26), new(2, -26)) - 2;
        float w1 = Sdf.Arc(p, new(4, 0), 16, -0.8f, 1.6f, 4.5f);
        float w2 = Sdf.Arc(p, new(4, 0), 30, -0.85f, 1.7f, 4.5f);
        return MathF.Min(MathF.Min(box, cone), MathF.Min(w1, w2));
    }

    private static float Phone(Vector2 p)
    {
        float body = MathF.Abs(Sdf.RoundBox(p, Vector2.Zero, new(15, 27), 6)) - 4.5f;
        float button = Sdf.Circle(p, new(0, -18), 3.5f);
        float l1 = Sdf.Arc(p, new(-14, 0), 14, MathF.PI * 0.72f, MathF.PI * 0.56f, 4);
        float r1 = Sdf.Arc(p, new(14, 0), 14, -MathF.PI * 0.28f, MathF.PI * 0.56f, 4);
        float l2 = Sdf.Arc(p, new(-14, 0), 26, MathF.PI * 0.76f, MathF.PI * 0.48f, 4);
        float r2 = Sdf.Arc(p, new(14, 0), 26, -MathF.PI * 0.24f, MathF.PI * 0.48f, 4);
        return MathF.Min(MathF.Min(MathF.Min(body, button), MathF.Min(l1, r1)), MathF.Min(l2, r2));
    }

    private static float Chart(Vector2 p)
    {
        float a = Sdf.RoundBox(p, new(-22, -14), new(7, 16), 3);
        float b = Sdf.RoundBox(p, new(0, -4), new(7, 26), 3);
        float c = Sdf.RoundBox(p, new(22, -20), new(7, 10), 3);
        float floor = Sdf.Segment(p, new(-36, -36), new(36, -36), 4);
        return MathF.Min(MathF.Min(a, b), MathF.Min(c, floor));
    }

    private static float Cross(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, new(-22, -22), new(22, 22), S + 1), Sdf.Segment(p, new(-22, 22), new(22, -22), S + 1));

    private static float Lock(Vector2 p)
    {
        float body = Sdf.RoundBox(p, new(0, -12), new(28, 22), 7);
        float shackle = Sdf.Arc(p, new(0, 12), 17, 0, MathF.PI, 5.5f);
        float legs = MathF.Min(Sdf.Segment(p, new(-17, 12), new(-17, 6), 5.5f), Sdf.Segment(p, new(17, 12), new(17, 6), 5.5f));
        float hole = Sdf.Circle(p, new(0, -10), 5);
        return MathF.Min(MathF.Max(body, -hole), MathF.Min(shackle, legs));
    }

    private static float Star(Vector2 p)
    {
        p -= new Vector2(0, -3);
        // A five-pointed star from its ten corners, rounded a little.
        float d = float.MaxValue;
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 46 : 20;
            corners[i] = r * Dir(90 + i * 36);
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            Vector2 a = corners[i], b = corners[j];
            d = MathF.Min(d, Sdf.Segment(p, a, b, 0));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return (inside ? -d : d) - 2;
    }

    // The star's rim only: a star not won, on the win panel.
    private static float StarOutline(Vector2 p) => MathF.Abs(Star(p) + 4) - 4;

    private static float Heart(Vector2 p)
    {
        p -= new Vector2(0, 4);
        float l = Sdf.Circle(p, new(-15, 8), 18);
        float r = Sdf.Circle(p, new(15, 8), 18);
        float v = Sdf.Triangle(p, new(-31, 0), new(31, 0), new(0, -34)) - 1;
        return Sdf.SmoothUnion(MathF.Min(l, r), v, 4);
    }

    private static float Shield(Vector2 p)
    {
        float top = Sdf.RoundBox(p, new(0, 10), new(28, 22), 6);
        float tip = Sdf.Triangle(p, new(-28, 0), new(28, 0), new(0, -38));
        float shield = MathF.Abs(Sdf.SmoothUnion(top, tip, 6)) - 4.5f;
        float tick = MathF.Min(Sdf.Segment(p, new(-12, 2), new(-3, -8), 4.5f), Sdf.Segment(p, new(-3, -8), new(14, 12), 4.5f));
        return MathF.Min(shield, tick);
    }
}
