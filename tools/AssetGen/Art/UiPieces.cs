using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>Neutral white button faces, cards and strips; the game tints them.</summary>
public static class UiPieces
{
    public static Picture Circle() =>
        Picture.Render(128, 128, (x, y) => Rgba.White(Cover(Sdf.Circle(new(x, y), new(64, 64), 63))));

    public static Picture Ring() =>
        Picture.Render(128, 128, (x, y) =>
            Rgba.White(Cover(MathF.Abs(Vector2.Distance(new(x, y), new(64, 64)) - 58) - 5)));

    public static Picture ButtonRound() => Picture.Render(200, 200, (x, y) =>
    {
        var p = new Vector2(x, y);
        Vector2 c = new(100, 94);
        float d = Sdf.Circle(p, c, 82);
        Rgba shadow = Rgba.Black(0.30f * Soft(Sdf.Circle(p, c + new Vector2(0, 8), 80), 12));
        return Face(p, d, c.Y - 82, c.Y + 82, new Vector2(100, 58), new Vector2(58, 30)).Over(shadow);
    });

    public static Picture Pill() => Picture.Render(520, 160, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Sdf.RoundBox(p, new(260, 74), new(246, 62), 62);
        Rgba shadow = Rgba.Black(0.28f * Soft(Sdf.RoundBox(p, new(260, 84), new(240, 58), 58), 14));
        return Face(p, d, 12, 136, new Vector2(260, 42), new Vector2(200, 20)).Over(shadow);
    });

    /// <summary>Glossy white face: lighter top, cool grey bottom, soft gloss and a thin bright top edge.</summary>
    private static Rgba Face(Vector2 p, float d, float top, float bottom, Vector2 glossC, Vector2 glossR)
    {
        float cover = Cover(d);
        if (cover <= 0)
        {
            return Rgba.Clear;
        }
        float t = Clamp01((p.Y - top) / (bottom - top));
        Vector3 col = Mix(new Vector3(0.975f, 0.98f, 0.99f), new Vector3(0.84f, 0.86f, 0.90f), Smooth(0.2f, 1f, t));
        Vector2 g = (p - glossC) / glossR;
        float gloss = Soft((g.Length() - 1) * glossR.Y, 10) * 0.7f;
        col = Mix(col, Vector3.One, gloss);
        float rim = Soft(-d - 2.5f, 1.5f) * Smooth(0.5f, 0.1f, t);
        col = Mix(col, Vector3.One, rim);
        float lowEdge = Soft(-d - 3, 2) * Smooth(0.6f, 1f, t) * 0.06f;
        col *= 1 - lowEdge;
        return Rgba.Straight(col, cover);
    }

    public static Picture Panel() => RoundPanel(0.92f);

    /// <summary>The panel without its glassy see-through, for cards that sit over the board.</summary>
    public static Picture Plate() => RoundPanel(1f);

    private static Picture RoundPanel(float alpha) => Picture.Render(900, 700, (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Sdf.RoundBox(p, new(450, 340), new(430, 325), 60);
        float card = Cover(d);
        float sh = 0.22f * Soft(Sdf.RoundBox(p, new(450, 356), new(420, 315), 60), 22) * (1 - card);
        float t = Clamp01((y - 15) / 650);
        Vector3 col = Mix(Vector3.One, new Vector3(0.96f, 0.965f, 0.975f), t);
        return Rgba.Straight(col, alpha * card).Over(Rgba.Black(sh));
    });

    public static Picture BannerStrip() => Picture.Render(1080, 160, (x, y) =>
    {
        float a = Mix(0.42f, 0.58f, y / 160f);
        Rgba body = Rgba.Straight(new Vector3(0.06f, 0.065f, 0.09f), a);
        float hair = y < 2 ? 0.12f : 0;
        return Rgba.White(hair).Over(body);
    });
}
