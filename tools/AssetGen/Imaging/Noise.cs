namespace Vialora.AssetGen.Imaging;

/// <summary>Smooth value noise and fractal sums of it, 0..1.</summary>
public static class Noise
{
    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Rng.Hash(ix, iy, seed), b = Rng.Hash(ix + 1, iy, seed);
        float c = Rng.Hash(ix, iy + 1, seed), d = Rng.Hash(ix + 1, iy + 1, seed);
        return Mathx.Mix(Mathx.Mix(a, b, fx), Mathx.Mix(c, d, fx), fy);
    }

    public static float Fbm(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x, y, seed + i * 131);
            norm += amp;
            amp *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 5.7f;
        }
        return sum / norm;
    }
}
