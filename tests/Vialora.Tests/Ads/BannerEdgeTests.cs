using System.Numerics;
using Vialora.Ads.Network;
using Vialora.Platform.Scene;

namespace Vialora.Tests.Ads;

/// <summary>The banner lies on the window's bottom edge across its whole width, and the bar rides above it, at any shape.</summary>
public class BannerEdgeTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(400, 1000)]
    [InlineData(1000, 1000)]
    public void TheBannerSpansTheBottomEdgeAndTheBarStaysAboveIt(int w, int h)
    {
        using var run = new AdsRun(new TestAdsConfig { FillBanner = 1 });
        run.Start();
        // The banner is shown in the portrait window first; the window then takes its shape.
        run.Wait(3);
        var shape = CanvasShape.For(w, h);
        run.Fixture.Engine.Screen.Shape = shape;
        run.Fixture.Engine.Screen.Height = h;
        run.Wait(0.5);
        var strip = run.Fixture.Engine.Roots.First(r => r.Name == "AdBanner").Find("Strip")!;
        Assert.True(strip.ActiveInHierarchy);
        var (min, max) = Bounds(strip);
        Assert.Equal(shape.Bottom, min.Y, 2);
        Assert.Equal(shape.Left, min.X, 2);
        Assert.Equal(shape.Right, max.X, 2);
        var bar = Bounds(run.Fixture.Game.GameObject.Parent!.Find("BottomAds")!.Find("Actions")!);
        Assert.True(bar.Min.Y > max.Y, $"the bar's bottom {bar.Min.Y} is not above the banner's top {max.Y}");
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var rt = o.RectTransform;
        var (min, size) = rt.LocalRect;
        Vector2 a = rt.TransformPoint(min), b = rt.TransformPoint(min + size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
