using System.Numerics;

namespace Vialora.Platform.Raylib;

/// <summary>
/// A quad cut to a convex clip quad (Sutherland-Hodgman), its texture coordinates carried along: the quads drawn
/// here map them linearly (affine), so the cut draws the same texels where it draws at all.
/// </summary>
internal static class ConvexClip
{
    /// <summary>Corners a cut quad can have, with room for the passes between.</summary>
    public const int MaxCorners = 12;

    /// <summary>Whether <paramref name="p"/> lies in the clip quad c0..c3 (either way round), its edge included.</summary>
    public static bool Inside(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, Vector2 p)
    {
        var centre = (c0 + c1 + c2 + c3) / 4;
        return Side(c0, c1, centre, p) >= 0 && Side(c1, c2, centre, p) >= 0 && Side(c2, c3, centre, p) >= 0 && Side(c3, c0, centre, p) >= 0;
    }

    /// <summary>
    /// The polygon (in order round it) where quad a..d meets the clip quad c0..c3, into <paramref name="corners"/> and
    /// <paramref name="uvs"/> (<see cref="MaxCorners"/> long); returns its corner count, 0 when they do not meet.
    /// </summary>
    public static int Quad(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3,
        Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, Vector2 d, Vector2 ud,
        Span<Vector2> corners, Span<Vector2> uvs)
    {
        Span<Vector2> q = stackalloc Vector2[MaxCorners];
        Span<Vector2> v = stackalloc Vector2[MaxCorners];
        corners[0] = a; corners[1] = b; corners[2] = c; corners[3] = d;
        uvs[0] = ua; uvs[1] = ub; uvs[2] = uc; uvs[3] = ud;
        var centre = (c0 + c1 + c2 + c3) / 4;
        var n = Edge(corners, uvs, 4, q, v, c0, c1, centre);
        n = Edge(q, v, n, corners, uvs, c1, c2, centre);
        n = Edge(corners, uvs, n, q, v, c2, c3, centre);
        return Edge(q, v, n, corners, uvs, c3, c0, centre);
    }

    // Positive on the side of edge e0 -> e1 where the clip's centre is.
    private static float Side(Vector2 e0, Vector2 e1, Vector2 centre, Vector2 p)
    {
        var e = e1 - e0;
        var s = e.X * (p.Y - e0.Y) - e.Y * (p.X - e0.X);
        return e.X * (centre.Y - e0.Y) - e.Y * (centre.X - e0.X) >= 0 ? s : -s;
    }

    private static int Edge(Span<Vector2> p, Span<Vector2> u, int n, Span<Vector2> outP, Span<Vector2> outU, Vector2 e0, Vector2 e1, Vector2 centre)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var j = i + 1 == n ? 0 : i + 1;
            var si = Side(e0, e1, centre, p[i]);
            var sj = Side(e0, e1, centre, p[j]);
            if (si >= 0)
            {
                outP[m] = p[i];
                outU[m++] = u[i];
            }
            if ((si >= 0) != (sj >= 0))
            {
                var t = si / (si - sj);
                outP[m] = Vector2.Lerp(p[i], p[j], t);
                outU[m++] = Vector2.Lerp(u[i], u[j], t);
            }
        }
        return m;
    }
}
