using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Whether edges really come out smooth: software GL can report a multisampled window and still draw hard edges,
/// so a diagonal edge is drawn into a corner of the back buffer and read back.
/// </summary>
internal static unsafe class MultisampleProbe
{
    private const int Size = 16;

    public static bool EdgesAreSmooth()
    {
        var h = RL.GetRenderHeight();
        Rlgl.LoadIdentity();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var white = new Rgba(255, 255, 255, 255);
        var uv = Vector2.Zero;
        // The bottom-left corner, where a screen read starts.
        Painter.Triangle(Rlgl.GetTextureIdDefault(), white, new Vector2(0, h), uv, new Vector2(Size, h), uv, new Vector2(0, h - Size * 0.7f), uv);
        Rlgl.DrawRenderBatchActive();
        var px = Rlgl.ReadScreenPixels(Size, Size);
        if (px == null) return true;
        var partial = 0;
        for (var i = 0; i < Size * Size; i++)
            if (px[4 * i] is > 8 and < 247) partial++;
        RL.MemFree(px);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        return partial >= 4;
    }
}
