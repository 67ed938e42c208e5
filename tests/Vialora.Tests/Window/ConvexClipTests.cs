using System.Numerics;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.Window;

/// <summary>A masked quad cut to its mask's screen quad: the same texels where it draws, nothing beyond the mask.</summary>
public sealed class ConvexClipTests
{
    // The quad's texture coordinates, an affine map of its corners.
    private static Vector2 Uv(Vector2 p) => new(0.01f * p.X + 0.2f, -0.02f * p.Y + 0.5f);

    private static Vector2[] Clip(float degrees, bool reversed)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, new Vector2(5, 5));
        Vector2[] c = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];
        if (reversed) Array.Reverse(c);
        return c.Select(p => Vector2.Transform(p, turn)).ToArray();
    }

    [Theory]
    // A band far wider than the clip, crossing it: a 10 x 3 strip.
    [InlineData(0, false, -50, 2, 50, 5, 30)]
    [InlineData(0, true, -50, 2, 50, 5, 30)]
    // The clip turned inside a band that covers it whole: the clip itself.
    [InlineData(30, false, -50, -50, 50, 50, 100)]
    [InlineData(-75, true, -50, -50, 50, 50, 100)]
    // Wholly inside: the quad as it is.
    [InlineData(0, false, 2, 3, 7, 4, 5)]
    // Beside it: nothing.
    [InlineData(0, false, 20, 0, 30, 10, 0)]
    public void TheCutKeepsWhatLiesInTheClipWithItsTexels(float degrees, bool reversed, float x0, float y0, float x1, float y1, float area)
    {
        var c = Clip(degrees, reversed);
        Vector2 a = new(x0, y0), b = new(x1, y0), cc = new(x1, y1), d = new(x0, y1);
        var corners = new Vector2[ConvexClip.MaxCorners];
        var uvs = new Vector2[ConvexClip.MaxCorners];
        var n = ConvexClip.Quad(c[0], c[1], c[2], c[3], a, Uv(a), b, Uv(b), cc, Uv(cc), d, Uv(d), corners, uvs);

        var shoelace = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % n];
            shoelace += p.X * q.Y - q.X * p.Y;
            Assert.True(Vector2.Distance(Uv(p), uvs[i]) < 1e-4f, $"corner {i} at {p}: {uvs[i]} for {Uv(p)}");
            // Inside the clip, give or take rounding.
            var centre = new Vector2(5, 5);
            Assert.True(ConvexClip.Inside(c[0], c[1], c[2], c[3], centre + (p - centre) * 0.9999f), $"corner {i} at {p} outside the clip");
        }
        Assert.Equal(area, MathF.Abs(shoelace) / 2, 2);
        if (area == 0) Assert.Equal(0, n);
    }
}
