using System.Numerics;
using Raylib_cs;
using Vialora.Platform.Resources;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Fills the window around the portrait canvas with the screen's backdrop picture, so a window of any shape shows
/// no bars: copies of the picture at the canvas's own scale, mirrored at every seam, continue it to each side.
/// </summary>
internal static class BackdropPainter
{
    private static readonly Raylib_cs.Color Bars = new(12, 12, 18, 255);

    /// <summary>Clears the framebuffer and draws the backdrop in it; plain dark bars when there is no picture.</summary>
    public static void Draw(TextureCache textures, Picture? picture, Platform.Scene.Color dim, Letterbox box)
    {
        RL.ClearBackground(Bars);
        if (picture == null) return;
        var (cx, cy, cw, ch) = box.CanvasRect;
        if (cw < 1 || ch < 1 || (cx <= 0 && cy <= 0 && cx + cw >= box.RenderWidth && cy + ch >= box.RenderHeight)) return;
        var id = textures.Get(picture);
        if (id == 0) return;
        var texture = new Texture2D { Id = id, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var fromX = -(int)MathF.Ceiling(cx / cw);
        var toX = (int)MathF.Ceiling((box.RenderWidth - cx - cw) / cw);
        var fromY = -(int)MathF.Ceiling(cy / ch);
        var toY = (int)MathF.Ceiling((box.RenderHeight - cy - ch) / ch);
        for (var j = fromY; j <= toY; j++)
            for (var i = fromX; i <= toX; i++)
            {
                // The canvas draws its own picture.
                if (i == 0 && j == 0) continue;
                // A negative source size mirrors the copy, so each seam joins matching edges.
                var source = new Rectangle(0, 0, (i & 1) == 0 ? picture.Width : -picture.Width, (j & 1) == 0 ? picture.Height : -picture.Height);
                RL.DrawTexturePro(texture, source, new Rectangle(cx + i * cw, cy + j * ch, cw, ch), Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        if (dim.A > 0)
        {
            static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255 + 0.5f);
            RL.DrawRectangle(0, 0, box.RenderWidth, box.RenderHeight, new Raylib_cs.Color(B(dim.R), B(dim.G), B(dim.B), B(dim.A)));
        }
        Rlgl.DrawRenderBatchActive();
    }
}
