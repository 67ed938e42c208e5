using Vialora.Tests.Play;
using Vialora.Tube;

namespace Vialora.Tests.Tube;

/// <summary>
/// The drawn liquid must hold what the tube holds at every tilt: the bands' areas inside the glass, with the
/// surface level, equal the layers left, so a pour neither grows nor loses liquid on screen.
/// </summary>
public class LiquidTests
{
    public static TheoryData<int> Layers => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Layers))]
    public void DrawnLiquidMatchesWhatIsLeftThroughoutAPour(int layers)
    {
        using var f = new PlayFixture().Level(1, [.. Enumerable.Repeat(1, layers)], []).Start();
        var tube = f.Tube(0);
        var pc = tube.PourController;
        var first = 5 - layers;
        var previous = float.MaxValue;
        for (var t = (float)first; t <= 5f; t += 0.0625f)
        {
            // Layers leave the tube as each one's pour ends; the one being poured shrinks meanwhile.
            var done = Math.Min((int)MathF.Floor(t - first), layers);
            var r = t >= 5f ? 0f : t - first - done;
            tube.SetData(new Vialora.Play.TubeDescriptor([.. Enumerable.Repeat(1, layers - done)]));
            pc.DegreeT.Value = t;
            var left = layers - done;
            var expected = TubeGeometry.Volume(left) - r * (TubeGeometry.Volume(left) - TubeGeometry.Volume(left - 1));
            var drawn = DrawnArea(pc);
            // Exact at whole steps; between them the tilt is interpolated linearly, which the area is not.
            var tolerance = (r == 0 ? 0.03f : 0.25f) * TubeGeometry.LayerArea;
            Assert.True(MathF.Abs(drawn - expected) <= tolerance, $"{layers} layers at tilt {t}: drawn {drawn:F0}, holds {expected:F0}");
            // Never grows while pouring, and never jumps.
            Assert.True(drawn <= previous + 1f, $"{layers} layers: liquid grows at tilt {t}");
            if (previous != float.MaxValue) Assert.True(previous - drawn <= 0.2f * TubeGeometry.LayerArea, $"{layers} layers: liquid jumps at tilt {t}");
            previous = drawn;
        }
        Assert.True(previous <= 0.01f * TubeGeometry.LayerArea);
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void LiquidReachesTheLipAtItsTiltStep(int layers)
    {
        var degree = TubeGeometry.PourDegree()[5 - layers];
        Assert.Equal(TubeGeometry.Volume(layers), TubeGeometry.AreaBelow(degree, 0), TubeGeometry.LayerArea * 0.01f);
    }

    [Fact]
    public void TiltGrowsAndTheEmptiedBandShrinksSmoothly()
    {
        var degrees = TubeGeometry.PourDegree();
        for (var k = 1; k < degrees.Length; k++) Assert.True(degrees[k] > degrees[k - 1]);
        var curves = TubeGeometry.Curves(degrees, TubeGeometry.HeightByDegree(degrees));
        for (var d = 1; d <= 3; d++)
        {
            var last = curves[d].Evaluate(0);
            Assert.Equal(1f, last, 0.001f);
            for (var t = 0.05f; t <= 1.0001f; t += 0.05f)
            {
                var v = curves[d].Evaluate(t);
                Assert.True(v <= last + 1e-4f && last - v < 0.2f, $"curve {d} jumps at {t}: {last} to {v}");
                last = v;
            }
            Assert.True(last < 0.05f);
        }
    }

    /// <summary>Sum of the enabled bands' areas inside the glass, bands laid out downward from the lip.</summary>
    private static float DrawnArea(PourController pc)
    {
        var sum = 0f;
        foreach (var band in pc.Fills)
        {
            if (!band.Enabled) continue;
            var rt = band.RectTransform;
            var top = -rt.AnchoredPosition.Y;
            var bottom = top + rt.SizeDelta.Y;
            sum += TubeGeometry.AreaBelow(pc.LastZ, top) - TubeGeometry.AreaBelow(pc.LastZ, bottom);
        }
        return sum;
    }
}
