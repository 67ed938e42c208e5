/*
 * Checks the distance field built for glyphs against exact geometry, and the font atlas made with
 * it against its cache. Disc draws a circle whose true distance is known at each point, and the
 * first test compares each texel that DistanceField.Build writes with that distance. An empty
 * glyph must give zero everywhere. The last test rasterises a system font, checks the cells and
 * size of its atlas, and reads it back from a cache file with the same bytes.
 */
using Raylib_cs;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.Window;

/// <summary>The glyph distances the text shader draws from: right to a fraction of a texel, wherever the ink sits.</summary>
public sealed unsafe class DistanceFieldTests
{
    /// <summary>
    /// Fine coverage pixels along one side of a distance texel.
    /// </summary>
    private const int Fine = DistanceField.Downscale;

    // A disc's coverage, 4 x 4 samples a pixel.
    private static byte[] Disc(int size, float cx, float cy, float radius)
    {
        var c = new byte[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = 0;
                for (var sy = 0; sy < 4; sy++)
                    for (var sx = 0; sx < 4; sx++)
                    {
                        // Samples lie at 1/8, 3/8, 5/8 and 7/8 of the pixel.
                        float dx = x + (sx + 0.5f) / 4 - cx, dy = y + (sy + 0.5f) / 4 - cy;
                        if (dx * dx + dy * dy <= radius * radius) n++;
                    }
                // Sixteen hits would make 256, which overflows a byte, so full cover is capped at
                // 255; eight hits give 128.
                c[y * size + x] = (byte)Math.Min(255, n * 16);
            }
        return c;
    }

    [Theory]
    [InlineData(0, 0, 30f)]
    [InlineData(3, 1, 30f)]
    [InlineData(2, 3, 9.5f)]
    [InlineData(1, 2, 2.5f)]
    public void EachTexelHoldsItsDistanceToTheOutline(int fineX, int fineY, float radius)
    {
        const int size = 80;
        // Room for the disc, a spread on both sides, and one more texel because the fine offset
        // can push the ink over a texel boundary.
        const int texels = size / Fine + 2 * DistanceField.Spread + 1;
        var coverage = Disc(size, 40.3f, 39.6f, radius);
        var field = new byte[texels * texels];
        // The margin is a whole number of texels; fineX and fineY then shift the ink within a
        // texel, which is what the cases vary.
        var margin = DistanceField.Spread * Fine;
        DistanceField.Build(coverage, size, size, margin + fineX, margin + fineY, field, texels, texels, texels);

        var worst = 0f;
        var at = "";
        for (var ty = 0; ty < texels; ty++)
            for (var tx = 0; tx < texels; tx++)
            {
                // The texel's centre, in the disc's fine pixels.
                float px = tx * Fine + Fine / 2f - margin - fineX, py = ty * Fine + Fine / 2f - margin - fineY;
                // Signed and in texels: positive outside the disc, negative inside, zero on the
                // outline.
                var exact = (MathF.Sqrt((px - 40.3f) * (px - 40.3f) + (py - 39.6f) * (py - 39.6f)) - radius) / Fine;
                var code = field[ty * texels + tx];
                // Within the spread the decoded distance is compared. Well beyond it the code must
                // be at its limit, 0 outside and 255 inside. The half texel between, where the
                // code saturates, is left unchecked.
                if (MathF.Abs(exact) < DistanceField.Spread - 0.25f)
                {
                    var e = MathF.Abs(DistanceField.Distance(code) - exact);
                    if (e > worst) (worst, at) = (e, $"{tx},{ty}: {DistanceField.Distance(code)} for {exact}");
                }
                else if (MathF.Abs(exact) > DistanceField.Spread + 0.25f) Assert.Equal(exact > 0 ? 0 : 255, code);
            }
        // Ink is taken as in or out by the fine pixel, so an outline is placed to within most of a fine pixel.
        Assert.True(worst < 0.2f, $"off by {worst} texels at {at}");
    }

    [Fact]
    public void NoInkIsFarOutsideEverywhere()
    {
        var field = new byte[16 * 16];
        // Filled with a value other than zero, so a texel that Build leaves unwritten fails the
        // check.
        Array.Fill(field, (byte)77);
        DistanceField.Build(new byte[20 * 20], 20, 20, 4, 4, field, 16, 16, 16);
        Assert.All(field, b => Assert.Equal(0, b));
    }

    [Fact]
    public void ASystemFontMakesASmallAtlasThatTheCacheKeeps()
    {
        var file = FontLocator.Find(null);
        // Without a system font there is nothing to test, and the test passes.
        if (file == null) return;
        var p = FontAtlas.Rasterise(file);
        Assert.NotNull(p);
        var dir = Directory.CreateTempSubdirectory("vialora-font-").FullName;
        try
        {
            Assert.Equal((1, PixelFormat.UncompressedGrayscale), (p.Atlas.Mipmaps, p.Atlas.Format));
            // At one byte a pixel, this limits the atlas to 1 MiB.
            Assert.True((long)p.Atlas.Width * p.Atlas.Height <= 1 << 20, $"{p.Atlas.Width} x {p.Atlas.Height}");
            // Every inked glyph's cell lies inside the atlas, its margin of distances included.
            for (var i = 0; i < p.Count; i++)
            {
                var r = p.Recs[i];
                // Glyphs without ink, such as a space, need no cell.
                if (r.Width <= 0) continue;
                var pad = DistanceField.Spread;
                Assert.True(r.X - pad >= 0 && r.Y - pad >= 0 && r.X + r.Width + pad <= p.Atlas.Width && r.Y + r.Height + pad <= p.Atlas.Height,
                    $"glyph {p.Glyphs[i].Value} at {r.X},{r.Y} {r.Width}x{r.Height}");
            }
            var cache = Path.Combine(dir, FontAtlasCache.FileName);
            // Write returns null when it succeeds, so a reason for failure would show in the
            // assertion.
            Assert.Null(FontAtlasCache.Write(cache, file, p));
            var q = FontAtlasCache.TryRead(cache, file);
            Assert.NotNull(q);
            var bytes = p.Atlas.Width * p.Atlas.Height;
            Assert.True(new ReadOnlySpan<byte>(p.Atlas.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(q.Atlas.Data, bytes)));
            Assert.True(new FileInfo(cache).Length < 1 << 20);
            FontAtlas.Discard(q);
        }
        finally
        {
            // The atlas is read through a raw pointer, so it may be discarded only after the last
            // comparison.
            FontAtlas.Discard(p);
            Directory.Delete(dir, true);
        }
    }
}
