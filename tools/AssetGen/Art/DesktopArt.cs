using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>The hint's glow and arrow head, the hint button's bulb, the twelve colour symbols and the window icon.</summary>
public static class DesktopArt
{
    public const int SymbolCount = 12;

    /// <summary>Everything this file makes, by path under assets.</summary>
    public static IEnumerable<(string Path, Func<Picture> Make)> Jobs()
    {
        yield return ("Fx/glow.png", Glow);
        yield return ("Fx/arrow_head.png", ArrowHead);
        yield return ("UI/icon_hint.png", () => Icons.Render(Bulb));
        yield return ("UI/icon_symbols.png", () => Icons.Render(Shapes));
        yield return ("UI/app_icon.png", AppIcon);
        foreach (var size in AppIconSizes) yield return ($"Icons/app_icon_{size}.png", () => AppIcon(size));
        for (int i = 1; i <= SymbolCount; i++)
        {
            int k = i;
            yield return ($"Symbols/symbol_{k}.png", () => Symbol(k));
        }
    }

    /// <summary>A soft tall halo around a tube-shaped hole: stretched over a tube it glows round its edges.</summary>
    public static Picture Glow() => Picture.Render(128, 320, (x, y) =>
    {
        var p = new Vector2(x - 64, y - 160);
        float d = Sdf.RoundBox(p, Vector2.Zero, new Vector2(34, 126), 30);
        float a = d < 0 ? 0.55f + 0.45f * Smooth(-14, 0, d) : MathF.Exp(-d * d / (2 * 11f * 11f));
        return Rgba.White(Clamp01(a) * Smooth(64, 54, MathF.Abs(p.X)) * Smooth(160, 148, MathF.Abs(p.Y)));
    });

    /// <summary>A rounded arrow head pointing right (+x), its tip at the right edge.</summary>
    public static Picture ArrowHead() => Picture.RenderSupersampled(64, 64, 4, (x, y) =>
    {
        var p = new Vector2(x - 32, 32 - y);
        float d = Sdf.Triangle(p, new(24, 0), new(-18, 22), new(-18, -22)) - 4;
        return Rgba.White(Cover(d));
    });

    /// <summary>A light bulb with a screw base and two rays.</summary>
    private static float Bulb(Vector2 p)
    {
        p -= new Vector2(0, 6);
        float glass = Sdf.Circle(p, new(0, 10), 24);
        float neck = Sdf.RoundBox(p, new(0, -14), new(11, 10), 3);
        float bulb = MathF.Abs(Sdf.SmoothUnion(glass, neck, 8)) - 6;
        float base1 = Sdf.Segment(p, new(-9, -30), new(9, -30), 5);
        float base2 = Sdf.Segment(p, new(-5, -40), new(5, -40), 5);
        float filament = Sdf.Segment(p, new(-7, 4), new(0, 12), 3.5f);
        filament = MathF.Min(filament, Sdf.Segment(p, new(0, 12), new(7, 4), 3.5f));
        return MathF.Min(MathF.Min(bulb, filament), MathF.Min(base1, base2));
    }

    /// <summary>Three of the colour symbols in a row: a circle, a triangle and a square.</summary>
    private static float Shapes(Vector2 p)
    {
        float circle = Sdf.Circle(p, new(-30, 14), 14);
        float triangle = Sdf.Triangle(p, new(30, 30), new(14, 0), new(46, 0)) - 1.5f;
        float square = Sdf.RoundBox(p, new(0, -24), new(14, 14), 3);
        return MathF.Min(circle, MathF.Min(triangle, square));
    }

    /// <summary>
    /// White shape with a dark rim, readable on every liquid colour. Shapes differ in outline, not only in size,
    /// so that no two can be told apart only by colour.
    /// </summary>
    public static Picture Symbol(int k) => Picture.RenderSupersampled(64, 64, 4, (x, y) =>
    {
        var p = new Vector2(x - 32, 32 - y);
        float d = SymbolShape(k, p);
        float fill = Cover(d);
        float rim = Cover(d - 3.5f);
        return Rgba.White(fill).Over(Rgba.Black(0.55f * rim));
    });

    public static float SymbolShape(int k, Vector2 p) => k switch
    {
        1 => Sdf.Circle(p, Vector2.Zero, 17),
        2 => Sdf.RoundBox(p, Vector2.Zero, new(15, 15), 3),
        3 => Sdf.Triangle(p, new(0, 19), new(-19, -14), new(19, -14)) - 1.5f,
        4 => Diamond(p, 21),
        5 => Star(p, 5, 21, 9),
        6 => Heart(p),
        7 => MathF.Min(Sdf.Segment(p, new(-14, -14), new(14, 14), 5.5f), Sdf.Segment(p, new(-14, 14), new(14, -14), 5.5f)),
        8 => MathF.Min(Sdf.RoundBox(p, Vector2.Zero, new(18, 6), 2), Sdf.RoundBox(p, Vector2.Zero, new(6, 18), 2)),
        9 => MathF.Abs(Sdf.Circle(p, Vector2.Zero, 13)) - 5,
        10 => Polygon(p, 6, 18),
        11 => MathF.Max(Sdf.Circle(p, Vector2.Zero, 18), -Sdf.Circle(p, new(9, 6), 14)),
        _ => Sdf.Triangle(p, new(0, -19), new(-19, 14), new(19, 14)) - 1.5f,
    };

    private static float Diamond(Vector2 p, float r) => (MathF.Abs(p.X) + MathF.Abs(p.Y) - r) * 0.7071f;

    private static float Polygon(Vector2 p, int sides, float r)
    {
        float step = MathF.Tau / sides;
        float a = MathF.Atan2(p.X, p.Y);
        float local = a - step * MathF.Round(a / step);
        return p.Length() * MathF.Cos(local) - r * MathF.Cos(step / 2);
    }

    private static float Star(Vector2 p, int points, float outer, float inner)
    {
        float d = float.MaxValue;
        bool inside = false;
        var verts = new Vector2[points * 2];
        for (int i = 0; i < verts.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            verts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0, j = verts.Length - 1; i < verts.Length; j = i++)
        {
            Vector2 a = verts[j], b = verts[i];
            d = MathF.Min(d, Sdf.Segment(p, a, b, 0));
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X)
            {
                inside = !inside;
            }
        }
        return (inside ? -d : d) - 1.5f;
    }

    private static float Heart(Vector2 p)
    {
        p = new Vector2(MathF.Abs(p.X), p.Y + 4);
        float lobe = Sdf.Circle(p, new(8.5f, 6), 10.5f);
        float tip = Sdf.Triangle(p, new(-2, -19), new(18.5f, 3), new(-2, 12));
        return MathF.Min(lobe, tip);
    }

    /// <summary>The sizes the desktop's menus take the icon in, besides the window's 128.</summary>
    public static readonly int[] AppIconSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The window icon: a glass tube with three layers on a rounded violet tile, drawn for 128 px and scaled.</summary>
    public static Picture AppIcon() => AppIcon(128);

    public static Picture AppIcon(int size) => Picture.RenderSupersampled(size, size, size < 64 ? 8 : 4, (x, y) =>
    {
        // Edges are smoothed over one pixel of the size drawn, so distances are measured in its pixels.
        float s = size / 128f;
        var p = new Vector2(x / s - 64, 64 - y / s);
        float tile = Sdf.RoundBox(p, Vector2.Zero, new(60, 60), 26);
        var bg = Rgba.Opaque(Mix(Rgb(0x7B6BE0), Rgb(0x4A3C96), Clamp01((32 - p.Y) / 96))).Times(Cover(tile * s));
        const float half = 18, bottom = -38, top = 40;
        var q = p;
        float column = q.Y > bottom ? MathF.Abs(q.X) - half : Vector2.Distance(q, new(0, bottom)) - half;
        float inside = MathF.Max(column, q.Y - top);
        float glass = MathF.Max(MathF.Abs(column) - 4, q.Y - top);
        float lip = Sdf.Segment(p, new(-half - 6, top), new(half + 6, top), 4);
        var color = q.Y < -18 ? Rgb(0x4FC3F7) : q.Y < 2 ? Rgb(0xFFB74D) : Rgb(0xEF5350);
        float liquid = Cover(MathF.Max(inside + 4, q.Y - 20) * s);
        var outline = Rgba.White(0.95f * Cover(MathF.Min(glass, lip) * s));
        return outline.Over(Rgba.Opaque(color).Times(liquid).Over(bg));
    });
}
