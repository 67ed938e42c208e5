namespace Vialora.Platform.Raylib;

/// <summary>
/// Signed distances to a glyph's outline, taken from its coverage rasterised <see cref="Downscale"/> times finer and
/// sampled at the coarse texels: the small atlas the text shader turns back into sharp edges at any size. A code of
/// 0..255 spans <see cref="Spread"/> texels outside the outline (0) to as far inside (255), the outline at 127.5.
/// Exact Euclidean distances (two passes of the lower envelope of parabolas). Any thread.
/// </summary>
internal static class DistanceField
{
    /// <summary>Fine pixels a texel, each way.</summary>
    public const int Downscale = 4;

    /// <summary>Texels of distance kept each side of an outline; also the empty margin round each glyph's body.</summary>
    public const int Spread = 4;

    private const double Far = 1e20;

    /// <summary>
    /// Fills a field of <paramref name="texelsWide"/> x <paramref name="texelsHigh"/> texels (rows of
    /// <paramref name="stride"/> in <paramref name="into"/>) from <paramref name="coverage"/> (width x height bytes),
    /// whose top left sits <paramref name="fineX"/>, <paramref name="fineY"/> fine pixels in from the field's.
    /// </summary>
    public static void Build(ReadOnlySpan<byte> coverage, int width, int height, int fineX, int fineY,
        Span<byte> into, int stride, int texelsWide, int texelsHigh)
    {
        var w = texelsWide * Downscale;
        var h = texelsHigh * Downscale;
        var toInside = new double[w * h];
        var toOutside = new double[w * h];
        Array.Fill(toInside, Far);
        Array.Fill(toOutside, 0);
        for (var y = 0; y < height; y++)
        {
            var fy = y + fineY;
            if (fy < 0 || fy >= h) continue;
            for (var x = 0; x < width; x++)
            {
                var fx = x + fineX;
                if (fx < 0 || fx >= w || coverage[y * width + x] < 128) continue;
                toInside[fy * w + fx] = 0;
                toOutside[fy * w + fx] = Far;
            }
        }
        Transform(toInside, w, h);
        Transform(toOutside, w, h);
        // Each texel's centre falls on the corner of four fine pixels: their mean distance, the edge half a pixel
        // out from the centres of the pixels along it.
        for (var ty = 0; ty < texelsHigh; ty++)
            for (var tx = 0; tx < texelsWide; tx++)
            {
                var sum = 0.0;
                for (var dy = 1; dy <= 2; dy++)
                    for (var dx = 1; dx <= 2; dx++)
                    {
                        var fx = tx * Downscale + dx;
                        var fy = ty * Downscale + dy;
                        var i = fy * w + fx;
                        var c = Coverage(coverage, width, height, fx - fineX, fy - fineY);
                        // A pixel the outline crosses knows from its coverage how far its centre is from it.
                        if (c is > 0 and < 255) sum += (127.5 - c) / 255.0;
                        else sum += toInside[i] > 0 ? Math.Sqrt(toInside[i]) - 0.5 : 0.5 - Math.Sqrt(toOutside[i]);
                    }
                // Fine pixels outside, positive; to texels, then to the code (inside high).
                var outside = sum / 4 / Downscale;
                var code = 127.5 - outside * 127.5 / Spread;
                into[ty * stride + tx] = (byte)Math.Clamp(Math.Round(code), 0, 255);
            }
    }

    private static byte Coverage(ReadOnlySpan<byte> coverage, int width, int height, int x, int y) =>
        x >= 0 && y >= 0 && x < width && y < height ? coverage[y * width + x] : (byte)0;

    /// <summary>The texel distance (positive outside) a code stands for.</summary>
    public static float Distance(byte code) => (127.5f - code) * Spread / 127.5f;

    // Squared distance to the nearest zero, in place: columns, then rows.
    private static void Transform(double[] grid, int w, int h)
    {
        var n = Math.Max(w, h);
        var f = new double[n];
        var d = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++) f[y] = grid[y * w + x];
            Envelope(f, d, v, z, h);
            for (var y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (var y = 0; y < h; y++)
        {
            Array.Copy(grid, y * w, f, 0, w);
            Envelope(f, d, v, z, w);
            Array.Copy(d, 0, grid, y * w, w);
        }
    }

    private static void Envelope(double[] f, double[] d, int[] v, double[] z, int n)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            double s;
            while (true)
            {
                var p = v[k];
                s = (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
                if (s <= z[k] && k > 0) { k--; continue; }
                break;
            }
            if (s <= z[k])
            {
                // k == 0 and the new parabola is lower everywhere.
                v[0] = q;
                z[1] = double.PositiveInfinity;
                continue;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = (double)dq * dq + f[v[k]];
        }
    }
}
