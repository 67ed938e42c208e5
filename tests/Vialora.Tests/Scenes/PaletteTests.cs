using Vialora.BallSort;
using Vialora.Scenes;

namespace Vialora.Tests.Scenes;

/// <summary>
/// The level colours must stay apart for every player: each pair is compared in CIELAB (CIE76 ΔE) as seen with
/// normal vision and through full-severity simulations of protanopia, deuteranopia and tritanopia
/// (Machado, Oliveira and Fernandes 2009, applied in linear RGB).
/// </summary>
public class PaletteTests
{
    private static readonly double[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
    private static readonly double[,] Protan = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };
    private static readonly double[,] Deutan = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Tritan = { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } };

    public static TheoryData<string, string, double> Visions()
    {
        var data = new TheoryData<string, string, double>();
        foreach (var palette in new[] { "liquid", "ball" })
        {
            data.Add(palette, "normal", 20);
            data.Add(palette, "protan", 12);
            data.Add(palette, "deutan", 12);
            data.Add(palette, "tritan", 12);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Visions))]
    public void EveryPairOfColoursStaysApart(string palette, string vision, double minDelta)
    {
        var m = vision switch { "protan" => Protan, "deutan" => Deutan, "tritan" => Tritan, _ => Normal };
        // A ball slot of colour 0 is empty and never drawn, so the ball palette is compared from 1.
        var hex = palette == "ball" ? BallPalette.Hex.Skip(1) : Palette.Hex;
        var lab = hex.Select(h => Lab(Simulate(m, h))).ToArray();
        var worst = (Delta: double.MaxValue, A: 0, B: 0);
        for (var a = 0; a < lab.Length; a++)
            for (var b = a + 1; b < lab.Length; b++)
            {
                var d = Distance(lab[a], lab[b]);
                if (d < worst.Delta) worst = (d, a, b);
            }
        Assert.True(worst.Delta >= minDelta, $"{palette}, {vision}: colours {worst.A} and {worst.B} are only ΔE {worst.Delta:F1} apart");
    }

    [Fact]
    public void PaletteCoversTwelveLevelColoursAndTheNeutral()
    {
        Assert.True(Palette.Hex.Length >= 13);
        Assert.Equal(Palette.Hex.Length, Palette.Colors().Count);
        Assert.True(BallPalette.Hex.Length >= 13);
    }

    private static double[] Simulate(double[,] m, uint hex)
    {
        double[] c = [Linear((hex >> 16) & 0xFF), Linear((hex >> 8) & 0xFF), Linear(hex & 0xFF)];
        var r = new double[3];
        for (var i = 0; i < 3; i++) r[i] = Math.Clamp(m[i, 0] * c[0] + m[i, 1] * c[1] + m[i, 2] * c[2], 0, 1);
        return r;
    }

    private static double Linear(uint v)
    {
        var s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    private static double[] Lab(double[] rgb)
    {
        var x = (0.4124 * rgb[0] + 0.3576 * rgb[1] + 0.1805 * rgb[2]) / 0.95047;
        var y = 0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2];
        var z = (0.0193 * rgb[0] + 0.1192 * rgb[1] + 0.9505 * rgb[2]) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return [116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z))];
    }

    private static double Distance(double[] a, double[] b) =>
        Math.Sqrt((a[0] - b[0]) * (a[0] - b[0]) + (a[1] - b[1]) * (a[1] - b[1]) + (a[2] - b[2]) * (a[2] - b[2]));
}
