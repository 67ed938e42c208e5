using Vialora.Platform.Services;

namespace Vialora.Ads;

/// <summary>The sizes a banner is requested at.</summary>
public static class BannerSizing
{
    /// <summary>
    /// Density factor of a screen: dots per inch over 160, halves to the even neighbour. A screen of 80 dpi or less
    /// (or none reported) would give 0 and an undefined width; it counts as 1.
    /// </summary>
    public static int DensityFactor(float dpi)
    {
        if (!float.IsFinite(dpi)) return 1;
        var factor = (int)Math.Round(dpi / 160.0, MidpointRounding.ToEven);
        return factor < 1 ? 1 : factor;
    }

    /// <summary>The fixed banner: screen width over the density factor, 50 high.</summary>
    public static AdSize Fixed(int screenWidth, float dpi) => new(screenWidth / DensityFactor(dpi), 50);

    /// <summary>Width in density-independent units for the adaptive banner: the safe area's width when above 0, else the screen's.</summary>
    public static int AdaptiveWidth(float safeAreaWidth, int screenWidth, float deviceScale)
    {
        var pixels = safeAreaWidth > 0 ? safeAreaWidth : screenWidth;
        if (!(deviceScale > 0) || !float.IsFinite(deviceScale)) deviceScale = 1;
        return (int)(pixels / deviceScale);
    }
}
