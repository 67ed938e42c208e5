using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Where the 1080×1920 canvas sits in a framebuffer of <see cref="RenderWidth"/>×<see cref="RenderHeight"/> pixels:
/// scaled uniformly to fit, centred on whole pixels. Screen pixels grow down from the top left.
/// </summary>
public readonly record struct Letterbox(int RenderWidth, int RenderHeight, float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int renderWidth, int renderHeight)
    {
        var w = Math.Max(1, renderWidth);
        var h = Math.Max(1, renderHeight);
        var s = MathF.Min(w / Canvas.Width, h / Canvas.Height);
        // Whole-pixel offsets keep the canvas edges and one-pixel details crisp.
        return new Letterbox(w, h, s, MathF.Round((w - Canvas.Width * s) / 2), MathF.Round((h - Canvas.Height * s) / 2));
    }

    /// <summary>The canvas in screen pixels: x, y of the top-left corner, width, height.</summary>
    public (float X, float Y, float W, float H) CanvasRect => (OffsetX, OffsetY, Canvas.Width * Scale, Canvas.Height * Scale);

    /// <summary>World (canvas, y up) to screen pixels (y down), the canvas moved by <paramref name="shake"/> canvas units.</summary>
    public Matrix3x2 WorldToScreen(Vector2 shake = default) =>
        new(Scale, 0, 0, -Scale, OffsetX + shake.X * Scale, OffsetY + (Canvas.Height - shake.Y) * Scale);

    /// <summary>A screen pixel to a canvas point from the top left (y down), as taps are given; false outside the canvas.</summary>
    public bool TryScreenToCanvasTopLeft(Vector2 screen, out Vector2 canvas)
    {
        canvas = new Vector2((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);
        return canvas.X >= 0 && canvas.Y >= 0 && canvas.X <= Canvas.Width && canvas.Y <= Canvas.Height;
    }
}
