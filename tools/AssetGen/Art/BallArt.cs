using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>
/// The ball-sort pieces. Balls come in three layers the game stacks: a soft shadow, a white shaded body it
/// tints with the ball's colour, and an untinted gloss. The tube is a short wide glass for four balls,
/// in tube-local units: picture pixel (px, py) ↔ local (px − 80, 270 − py).
/// </summary>
public static class BallArt
{
    public const int Size = 128;
    private const float R = 62;
    public const int TubeW = 160;
    public const int TubeH = 540;
    private const float Inner = 62;
    private const float Wall = 6;
    private const float BottomY = -200;
    private const float MouthY = 258;

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.62f, 0.65f));

    /// <summary>Unit sphere coordinates of a pixel (y up), or null outside.</summary>
    private static Vector3 Normal(float x, float y, out float cover)
    {
        float dx = (x - Size / 2f) / R, dy = (Size / 2f - y) / R;
        float d = Sdf.Circle(new Vector2(x, y), new Vector2(Size / 2f), R);
        cover = Cover(d);
        float r2 = MathF.Min(dx * dx + dy * dy, 1f);
        return new Vector3(dx, dy, MathF.Sqrt(1 - r2));
    }

    public static Picture Body() => Picture.RenderSupersampled(Size, Size, 3, (x, y) =>
    {
        var n = Normal(x, y, out float cover);
        if (cover <= 0)
        {
            return Rgba.Clear;
        }
        float diffuse = MathF.Max(0, Vector3.Dot(n, Light));
        float shade = 0.40f + 0.62f * MathF.Pow(diffuse, 0.85f);
        // Light bounced up from the floor keeps the lower edge from going flat black.
        float bounce = 0.16f * Smooth(-0.25f, -0.9f, n.Y) * Smooth(0.0f, 0.5f, 1 - n.Z);
        // A touch of edge darkening rounds the silhouette.
        float rim = 0.82f + 0.18f * Smooth(0f, 0.45f, n.Z);
        float v = Clamp01((shade + bounce) * rim);
        return Rgba.Straight(new Vector3(v), cover);
    });

    public static Picture Gloss() => Picture.RenderSupersampled(Size, Size, 3, (x, y) =>
    {
        var n = Normal(x, y, out float cover);
        if (cover <= 0)
        {
            return Rgba.Clear;
        }
        // Broad soft window reflection, upper left.
        var p = new Vector2(n.X, n.Y) - new Vector2(-0.34f, 0.42f);
        float c = MathF.Cos(-0.6f), s = MathF.Sin(-0.6f);
        var q = new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y) / new Vector2(0.34f, 0.21f);
        float window = 0.62f * Soft(q.Length() - 1, 0.55f);
        // A small hard glint inside it.
        float glint = 0.85f * Soft(Vector2.Distance(new Vector2(n.X, n.Y), new Vector2(-0.40f, 0.46f)) - 0.09f, 0.05f);
        // A thin rim of light along the lower right.
        float rimLight = 0.22f * Smooth(0.55f, 0.95f, 1 - n.Z) * Smooth(0.1f, 0.7f, Vector2.Dot(new Vector2(n.X, n.Y), Vector2.Normalize(new Vector2(0.6f, -0.8f))));
        float a = Clamp01(window + glint + rimLight) * cover;
        return Rgba.White(a);
    });

    public static Picture Shadow() => Picture.Render(Size, 64, (x, y) =>
    {
        float u = (x - 64) / 60f, v = (y - 32) / 26f;
        float r2 = u * u + v * v;
        float a = r2 < 1 ? (1 - r2) * (1 - r2) : 0;
        return Rgba.Black(0.55f * a);
    });

    private static Vector2 Local(float px, float py) => new(px - TubeW / 2f, TubeH / 2f - py);

    private static float Column(Vector2 p, float r) =>
        p.Y > BottomY ? MathF.Abs(p.X) - r : Vector2.Distance(p, new Vector2(0, BottomY)) - r;

    private static float Interior(Vector2 p) => MathF.Max(Column(p, Inner), p.Y - MouthY);

    private static float WallDistance(Vector2 p)
    {
        float body = MathF.Max(MathF.Max(Column(p, Inner + Wall), -Column(p, Inner)), p.Y - MouthY);
        float lip = Sdf.RoundBox(new Vector2(MathF.Abs(p.X), p.Y), new Vector2(Inner + 7, MouthY + 3), new Vector2(8, 8), 4.5f);
        return MathF.Max(Sdf.SmoothUnion(body, lip, 7), -Column(p, Inner));
    }

    /// <summary>The glass behind the balls: a faint cool fill, denser near the walls.</summary>
    public static Picture TubeBack() => Picture.Render(TubeW, TubeH, (x, y) =>
    {
        var p = Local(x, y);
        float d = Interior(p);
        float inside = Cover(d);
        if (inside <= 0)
        {
            return Rgba.Clear;
        }
        float edge = 1 - Clamp01(-d / Inner);
        float e2 = edge * edge;
        Vector3 col = Mix(Rgb(0xDDEBFF), Rgb(0x9FB8D8), e2);
        float alpha = Mix(0.16f, 0.26f, e2) * Mix(0.55f, 1f, Smooth(MouthY, MouthY - 30, p.Y));
        return Rgba.Straight(col, alpha * inside);
    });

    /// <summary>The glass in front of the balls: bright walls and lip, a highlight stripe and a fainter one.</summary>
    public static Picture TubeFront() => Picture.Render(TubeW, TubeH, (x, y) =>
    {
        var p = Local(x, y);
        float inside = Cover(Interior(p));
        Vector2 a = new(-44, -170), b = new(-44, 222);
        float along = Clamp01((p.Y - a.Y) / (b.Y - a.Y));
        float stripe = 0.34f * Soft(Sdf.Segment(p, a, b, 4f), 3f) * Smooth(0f, 0.25f, along) * Mix(0.6f, 1f, along) * inside;
        float along2 = Clamp01((p.Y + 60) / 240);
        stripe += 0.13f * Soft(Sdf.Segment(p, new(46, -60), new(46, 180), 1.6f), 1.8f) * Smooth(0, 0.4f, along2) * Smooth(1f, 0.7f, along2) * inside;
        float wall = Cover(WallDistance(p));
        float light = Smooth(20, -66, p.X) * 0.35f + Smooth(MouthY + 2, MouthY + 10, p.Y) * 0.4f;
        Rgba glass = Rgba.Straight(Mix(Rgb(0xCFE4FF), Vector3.One, light), 0.9f * wall);
        Rgba glint = Rgba.White(0.9f * Soft(Vector2.Distance(p, new Vector2(-Inner - 2, MouthY + 6)) - 2.2f, 1.6f) * wall);
        return glint.Over(glass).Over(Rgba.White(stripe));
    });

    /// <summary>The tube's shadow on the floor.</summary>
    public static Picture TubeShadow() => Picture.Render(240, 72, (x, y) =>
    {
        float u = (x - 120) / 116f, v = (y - 36) / 32f;
        float r2 = u * u + v * v;
        float a = r2 < 1 ? (1 - r2) * (1 - r2) : 0;
        return Rgba.Black(0.45f * a);
    });
}
