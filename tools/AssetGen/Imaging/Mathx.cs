using System.Numerics;

namespace Vialora.AssetGen.Imaging;

/// <summary>Small shading helpers shared by every picture.</summary>
public static class Mathx
{
    public static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    public static float Mix(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Anti-aliased coverage of a signed distance in pixels (1 px ramp).</summary>
    public static float Cover(float d) => Clamp01(0.5f - d);

    /// <summary>Soft coverage: full inside -soft, zero outside +soft.</summary>
    public static float Soft(float d, float soft) => 1f - Smooth(-soft, soft, d);

    public static Vector3 Rgb(int hex) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    /// <summary>Piecewise-smooth gradient through evenly spaced stops.</summary>
    public static Vector3 Gradient(float t, params ReadOnlySpan<Vector3> stops)
    {
        t = Clamp01(t) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        float f = t - i;
        return Mix(stops[i], stops[i + 1], f * f * (3 - 2 * f));
    }

    /// <summary>Smooth gradient through stops at explicit positions (ascending).</summary>
    public static Vector3 Ramp(float t, params ReadOnlySpan<(float At, Vector3 Color)> stops)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Color;
        }
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                float f = (t - stops[i - 1].At) / (stops[i].At - stops[i - 1].At);
                return Mix(stops[i - 1].Color, stops[i].Color, f * f * (3 - 2 * f));
            }
        }
        return stops[^1].Color;
    }
}
