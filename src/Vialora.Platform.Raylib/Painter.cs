using System.Numerics;
using Raylib_cs;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Quads straight into rlgl's batch, in framebuffer pixels (y down). Only quad mode is used: rlBegin with another
/// mode would drop the bound texture, so triangles go out as quads with a repeated corner. Each vertex carries in its
/// z the mask slot it is clipped by (0: none) plus 64 times its glyph mode, so any number of masks and texts share
/// one batch; the 2D view has no depth.
/// </summary>
internal static class Painter
{
    private static float _mask;
    private static float _glyph;

    /// <summary>Slots below this in a vertex's z; the glyph mode counts in steps of it.</summary>
    public const int GlyphStep = 64;

    // The mask's quad on screen (convex, a pixel wider than the mask each way), or none.
    private static Vector2 _c0, _c1, _c2, _c3;
    private static bool _clip;

    /// <summary>Clips what is drawn next by mask slot <paramref name="slot"/> of the scene shader (1-based; 0 for none).</summary>
    public static void SetMask(int slot)
    {
        _mask = slot;
        _clip = false;
    }

    /// <summary>
    /// As <see cref="SetMask(int)"/>, and quads are cut to <paramref name="c0"/>..<paramref name="c3"/> (the mask's
    /// screen quad in order round it, edges smoothing included): the shader gives nothing outside it, so the GL is
    /// spared those pixels. A liquid band is several times wider than the glass that clips it.
    /// </summary>
    public static void SetMask(int slot, Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3)
    {
        _mask = slot;
        (_c0, _c1, _c2, _c3) = (c0, c1, c2, c3);
        _clip = true;
    }

    public static void ClearMask()
    {
        _mask = 0;
        _clip = false;
    }

    /// <summary>
    /// How the scene shader reads the texture next drawn: 0 as colour, 1 as distances to a glyph's outline, 2 as the
    /// same for a soft shadow. Only while the scene shader is bound: other shaders take z as depth.
    /// </summary>
    public static void SetGlyphMode(int mode) => _glyph = mode * GlyphStep;

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, _mask + _glyph);
    }

    /// <summary>Premultiplied colour bytes, as every texture here is premultiplied.</summary>
    public static Rgba Premultiply(Scene.Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Rgba(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public static void Quad(uint texture, Rgba color, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud)
    {
        if (_clip && !(Inside(a) && Inside(b) && Inside(c) && Inside(d)))
        {
            Clipped(texture, color, a, ua, b, ub, c, uc, d, ud);
            return;
        }
        // A flush here would reset the batch's texture, so the check comes before binding it.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a, ua);
        Vertex(b, ub);
        Vertex(c, uc);
        Vertex(d, ud);
        Rlgl.End();
    }

    private static bool Inside(Vector2 p) => ConvexClip.Inside(_c0, _c1, _c2, _c3, p);

    // The part of the quad inside the clip, sent as a fan of quads; nothing when they do not meet.
    private static void Clipped(uint texture, Rgba color, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud)
    {
        Span<Vector2> p = stackalloc Vector2[ConvexClip.MaxCorners];
        Span<Vector2> u = stackalloc Vector2[ConvexClip.MaxCorners];
        var n = ConvexClip.Quad(_c0, _c1, _c2, _c3, a, ua, b, ub, c, uc, d, ud, p, u);
        for (var i = 1; i + 1 < n; i += 2)
        {
            var last = Math.Min(i + 2, n - 1);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(p[0], u[0]);
            Vertex(p[i], u[i]);
            Vertex(p[i + 1], u[i + 1]);
            Vertex(p[last], u[last]);
            Rlgl.End();
        }
    }

    public static void Triangle(uint texture, Rgba color, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc) =>
        Quad(texture, color, a, ua, b, ub, c, uc, c, uc);

    /// <summary>A local rectangle through <paramref name="toScreen"/> with texture rectangle u0..u1, v0..v1 (v down).</summary>
    public static void Rect(uint texture, Rgba color, in Matrix3x2 toScreen, Vector2 min, Vector2 size, float u0, float v0, float u1, float v1)
    {
        var max = min + size;
        Quad(texture, color,
            Vector2.Transform(new Vector2(min.X, max.Y), toScreen), new Vector2(u0, v0),
            Vector2.Transform(min, toScreen), new Vector2(u0, v1),
            Vector2.Transform(new Vector2(max.X, min.Y), toScreen), new Vector2(u1, v1),
            Vector2.Transform(max, toScreen), new Vector2(u1, v0));
    }
}
