using System.Numerics;
using Vialora.Platform.Ui;
using Image = Vialora.Platform.Ui.Image;

namespace Vialora.Platform.Raylib;

/// <summary>Geometry of images: stretched or aspect-fitted pictures, fills, rounded flat rectangles, scrolled textures.</summary>
internal static class ImagePainter
{
    /// <summary>Where the image shows inside its rectangle: all of it, or the centred fit of its picture.</summary>
    public static (Vector2 Min, Vector2 Size) ShownRect(Image? image, Vector2 min, Vector2 size)
    {
        if (image is not { PreserveAspect: true, Sprite: { Width: > 0, Height: > 0 } pic } || size.X <= 0 || size.Y <= 0) return (min, size);
        var aspect = pic.Width / (float)pic.Height;
        var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        return (min + (size - fit) / 2, fit);
    }

    public static void Draw(Image image, uint texture, Rgba color, in Matrix3x2 toScreen, Vector2 min, Vector2 size, float pixelsPerUnit)
    {
        var amount = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        float u1 = 1f, v0 = 0f;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                size.X *= amount;
                u1 = amount;
                break;
            case FillMethod.Vertical:
                size.Y *= amount;
                v0 = 1f - amount;
                break;
            case FillMethod.Radial360 when amount < 1f:
                Radial(texture, color, toScreen, min, size, amount);
                return;
        }
        if (image.Sprite == null && image.CornerRadius > 0f)
            Rounded(texture, color, toScreen, min, size, image.CornerRadius, pixelsPerUnit);
        else if (image is { CropToCover: true, FillMethod: FillMethod.None } && Cover(image, size) is var (cu0, cv0, cu1, cv1))
            Painter.Rect(texture, color, toScreen, min, size, cu0, cv0, cu1, cv1);
        else
            Painter.Rect(texture, color, toScreen, min, size, 0f, v0, u1, 1f);
    }

    /// <summary>The part of the picture that covers a rectangle of <paramref name="size"/> at its own proportions, centred.</summary>
    public static (float U0, float V0, float U1, float V1) Cover(Image image, Vector2 size)
    {
        if (image.Sprite is not { Width: > 0, Height: > 0 } pic || size.X <= 0 || size.Y <= 0) return (0, 0, 1, 1);
        var ratio = size.X / size.Y / (pic.Width / (float)pic.Height);
        if (ratio > 1f)
        {
            var h = 1f / ratio;
            return (0, (1 - h) / 2, 1, (1 + h) / 2);
        }
        var w = ratio;
        return ((1 - w) / 2, 0, (1 + w) / 2, 1);
    }

    /// <summary>The texture rectangle to draw (y up, in texture sizes), whole turns taken off the offset.</summary>
    public static (float X, float Y, float W, float H) UvOf(RawImage raw)
    {
        var (x, y, w, h) = raw.UvRect;
        // Scrolling offsets grow without end; whole turns change nothing on a repeating texture and cost precision.
        return (x - MathF.Floor(x), y - MathF.Floor(y), w, h);
    }

    /// <summary>Whether the rectangle reaches past the texture across (U) and up (V), so that axis must repeat.</summary>
    public static (bool U, bool V) Repeats((float X, float Y, float W, float H) uv) =>
        (uv.X > 0f || uv.X + uv.W > 1f || uv.W < 0f, uv.Y > 0f || uv.Y + uv.H > 1f || uv.H < 0f);

    public static void DrawRaw((float X, float Y, float W, float H) uv, uint texture, Rgba color, in Matrix3x2 toScreen, Vector2 min, Vector2 size) =>
        Painter.Rect(texture, color, toScreen, min, size, uv.X, 1f - (uv.Y + uv.H), uv.X + uv.W, 1f - uv.Y);

    private static void Rounded(uint texture, Rgba color, in Matrix3x2 toScreen, Vector2 min, Vector2 size, float radius, float pixelsPerUnit)
    {
        var r = MathF.Min(radius, MathF.Min(size.X, size.Y) / 2f);
        if (r <= 0f)
        {
            Painter.Rect(texture, color, toScreen, min, size, 0, 0, 1, 1);
            return;
        }
        // Enough segments that the arc reads round at the drawn size, and no more.
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(r * pixelsPerUnit) * 1.5f), 3, 24);
        var centre = Vector2.Transform(min + size / 2, toScreen);
        var uv = new Vector2(0.5f, 0.5f);
        Span<Vector2> corners =
        [
            new(min.X + size.X - r, min.Y + size.Y - r),
            new(min.X + r, min.Y + size.Y - r),
            new(min.X + r, min.Y + r),
            new(min.X + size.X - r, min.Y + r),
        ];
        Vector2? first = null;
        var prev = Vector2.Zero;
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i <= segments; i++)
            {
                var a = (c + i / (float)segments) * (MathF.PI / 2);
                var p = Vector2.Transform(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, toScreen);
                if (first == null) first = p;
                else Painter.Triangle(texture, color, centre, uv, prev, uv, p, uv);
                prev = p;
            }
        }
        Painter.Triangle(texture, color, centre, uv, prev, uv, first!.Value, uv);
    }

    /// <summary>A pie of <paramref name="amount"/> turns, clockwise from twelve o'clock.</summary>
    private static void Radial(uint texture, Rgba color, in Matrix3x2 toScreen, Vector2 min, Vector2 size, float amount)
    {
        var half = size / 2;
        var centre = min + half;
        var corner = MathF.Atan2(half.X, half.Y);
        Span<float> stops = [0f, corner, MathF.PI - corner, MathF.PI + corner, 2 * MathF.PI - corner];
        var end = amount * 2 * MathF.PI;
        var prev = Edge(0f);
        for (var i = 1; i <= stops.Length; i++)
        {
            var a = i < stops.Length ? MathF.Min(stops[i], end) : end;
            var p = Edge(a);
            Painter.Triangle(texture, color,
                Vector2.Transform(centre, toScreen), Uv(centre),
                Vector2.Transform(prev, toScreen), Uv(prev),
                Vector2.Transform(p, toScreen), Uv(p));
            prev = p;
            if (a >= end) break;
        }

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
            return centre + d * MathF.Min(tx, ty);
        }

        Vector2 Uv(Vector2 p) => new((p.X - min.X) / size.X, 1f - (p.Y - min.Y) / size.Y);
    }
}
