using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Where the canvas sits in a framebuffer of <see cref="RenderWidth"/>×<see cref="RenderHeight"/> pixels. The canvas
/// takes the framebuffer's shape (<see cref="CanvasShape"/>), so it fills it whole. Screen pixels grow down from the top left.
/// </summary>
public readonly record struct Letterbox(int RenderWidth, int RenderHeight, float Scale, float OffsetX, float OffsetY)
{
    public CanvasShape Shape { get; init; } = CanvasShape.Portrait;

    public static Letterbox Fit(int renderWidth, int renderHeight)
    {
        var w = Math.Max(1, renderWidth);
        var h = Math.Max(1, renderHeight);
        var shape = CanvasShape.For(w, h);
        var s = MathF.Min(w / shape.Width, h / shape.Height);
        // Whole-pixel offsets keep the canvas edges and one-pixel details crisp.
        return new Letterbox(w, h, s, MathF.Round((w - shape.Width * s) / 2), MathF.Round((h - shape.Height * s) / 2)) { Shape = shape };
    }

    /// <summary>The canvas in screen pixels: x, y of the top-left corner, width, height.</summary>
    public (float X, float Y, float W, float H) CanvasRect => (OffsetX, OffsetY, Shape.Width * Scale, Shape.Height * Scale);

    /// <summary>World (canvas, y up) to screen pixels (y down), the canvas moved by <paramref name="shake"/> canvas units.</summary>
    public Matrix3x2 WorldToScreen(Vector2 shake = default) =>
        new(Scale, 0, 0, -Scale, OffsetX + (shake.X + Shape.ColumnX) * Scale, OffsetY + (Shape.Height - Shape.ColumnY - shake.Y) * Scale);

    /// <summary>A screen pixel to a canvas point from the top left (y down), as taps are given; false outside the canvas.</summary>
    public bool TryScreenToCanvasTopLeft(Vector2 screen, out Vector2 canvas)
    {
        canvas = new Vector2((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
        return canvas.X >= 0 && canvas.Y >= 0 && canvas.X <= Shape.Width && canvas.Y <= Shape.Height;
    }
}
