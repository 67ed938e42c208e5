using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>White particle and liquid pieces the game tints at draw time.</summary>
public static class Effects
{
    public static Picture Spark() => Picture.Render(48, 48, (x, y) =>
    {
        float dx = x - 24, dy = y - 24, r2 = dx * dx + dy * dy;
        float a = MathF.Exp(-r2 / (2 * 2.6f * 2.6f))
            + 0.55f * MathF.Exp(-r2 / (2 * 6.5f * 6.5f))
            + 0.18f * MathF.Exp(-r2 / (2 * 12f * 12f));
        return Rgba.White(Clamp01(a) * Smooth(24, 17, MathF.Sqrt(r2)));
    });

    /// <summary>Four-point sparkle: astroid-shaped falloff gives thin tapering arms.</summary>
    public static Picture Star() => Picture.RenderSupersampled(48, 48, 4, (x, y) =>
    {
        float dx = MathF.Abs(x - 24), dy = MathF.Abs(y - 24);
        float f = MathF.Pow(MathF.Pow(dx, 0.6f) + MathF.Pow(dy, 0.6f), 1f / 0.6f) / 23.5f;
        float arms = MathF.Pow(Clamp01(1 - f), 0.9f);
        float r2 = dx * dx + dy * dy;
        float core = MathF.Exp(-r2 / (2 * 4f * 4f));
        return Rgba.White(Clamp01(arms + 0.6f * core) * Smooth(24, 20, MathF.Sqrt(r2)));
    });

    /// <summary>Two sine periods across 256 px so it tiles seamlessly.</summary>
    public static Picture Wave() => Picture.RenderSupersampled(256, 48, 4, (x, y) =>
    {
        float top = 15 + 6 * MathF.Sin(x / 256f * 2 * MathF.Tau);
        return Rgba.White(y >= top ? 1 : 0);
    });

    public static Picture Meniscus() => Picture.Render(256, 12, (x, y) =>
    {
        float t = (y - 6) / 6;
        float k = 1 - t * t;
        return Rgba.White(0.6f * k * k);
    });

    /// <summary>Width breathes with a period of the picture height so it tiles vertically.</summary>
    public static Picture Stream() => Picture.RenderSupersampled(24, 128, 2, (x, y) =>
    {
        float phase = y / 128f * MathF.Tau;
        float half = 7.2f + 0.5f * MathF.Sin(phase) + 0.2f * MathF.Sin(2 * phase + 1);
        return Rgba.White(Soft(MathF.Abs(x - 12) - half, 2.6f));
    });
}
