using System.Numerics;
using Vialora.Desktop;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;
using Vialora.Tube;

namespace Vialora.Tests.Desktop;

public class SymbolTests
{
    // The shape on each shown layer of a tube, bottom first; null where no mark is drawn.
    private static List<string?> Marks(TubeView tube) =>
        tube.PourController.Fills.Select(band => band.GameObject.Find("Symbol")?.GetComponent<Image>() is { Enabled: true } m ? m.Sprite?.Path : null).ToList();

    [Fact]
    public void EachLayerCarriesTheShapeOfItsColourWhileTheSettingIsOn()
    {
        using var f = new PlayFixture().Level(1, [1, 2, 12, 13], [3], []);
        f.Store.SetInt(ColourSymbols.PrefKey, 1);
        f.Start();
        Assert.Equal<string?>(["Symbols/symbol_1", "Symbols/symbol_2", "Symbols/symbol_12", "Symbols/symbol_1"], Marks(f.Tube(0)));
        Assert.Equal<string?>(["Symbols/symbol_3", null, null, null], Marks(f.Tube(1)));
        Assert.All(Marks(f.Tube(2)), Assert.Null);
        // A pour moves the mark with the layer.
        f.TapTube(1);
        f.TapTube(2);
        f.Wait(6);
        Assert.Equal<string?>(["Symbols/symbol_3", null, null, null], Marks(f.Tube(2)));
        DesktopPlay.Of(f.Engine)!.Symbols.Toggle();
        f.Host.RunFrame();
        Assert.All(f.Game.ActiveTubes.SelectMany(Marks), Assert.Null);
    }

    // Inside the tube's inner outline, in the pouring frame (origin at the lip), which tilts with the glass.
    private static bool InsideGlass(Vector2 p)
    {
        var poly = TubeGeometry.Interior;
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i] - TubeGeometry.Lip, b = poly[j] - TubeGeometry.Lip;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }

    // Every corner of every mark shown, as points of the pouring frame.
    private static IEnumerable<(int Layer, Vector2 Corner)> MarkCorners(TubeView tube)
    {
        var frame = tube.PourController.Transform;
        var fills = tube.PourController.Fills;
        for (var i = 0; i < fills.Length; i++)
        {
            if (fills[i].GameObject.Find("Symbol")?.GetComponent<Image>() is not { Enabled: true } mark) continue;
            var (min, size) = mark.RectTransform.LocalRect;
            foreach (var c in new[] { min, min + size, min with { X = min.X + size.X }, min with { Y = min.Y + size.Y } })
                yield return (i, frame.InverseTransformPoint(mark.RectTransform.TransformPoint(c)));
        }
    }

    [Fact]
    public void MarksStayInsideTheGlassAtRestAndThroughAPour()
    {
        using var f = new PlayFixture().Level(1, [1, 2, 3, 4], [5], [], []);
        f.Store.SetInt(ColourSymbols.PrefKey, 1);
        f.Start();
        Assert.Equal(4, MarkCorners(f.Tube(0)).Select(c => c.Layer).Distinct().Count());
        Assert.Equal([0], MarkCorners(f.Tube(1)).Select(c => c.Layer).Distinct());
        // At rest each mark lies within its own layer's height: layer i (bottom first) ends LayerHeight * (4 - i) below the liquid's top.
        var top = TubeGeometry.MouthY - TubeGeometry.Headroom;
        foreach (var (layer, corner) in MarkCorners(f.Tube(0)).Concat(MarkCorners(f.Tube(1))))
        {
            var y = corner.Y + TubeGeometry.Lip.Y;
            Assert.InRange(y, top - TubeGeometry.LayerHeight * (4 - layer), top - TubeGeometry.LayerHeight * (3 - layer));
        }
        f.TapTube(0);
        f.TapTube(2);
        f.TapTube(1);
        f.TapTube(3);
        var tilted = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            if (f.Tube(0).PourController.DegreeT.Value > 0.5f) tilted++;
            foreach (var tube in f.Game.ActiveTubes)
                foreach (var (layer, corner) in MarkCorners(tube))
                    Assert.True(InsideGlass(corner), $"frame {frame}: a mark of layer {layer} reaches out of the glass at {corner}");
            f.Host.RunFrame();
        }
        Assert.True(tilted > 10, "the pour never tilted tube 0");
    }

    [Fact]
    public void OffByDefault()
    {
        using var f = new PlayFixture().Level(1, [1, 2], [2, 1]).Start();
        Assert.False(DesktopPlay.Of(f.Engine)!.Symbols.On);
        Assert.All(f.Game.ActiveTubes.SelectMany(Marks), Assert.Null);
    }

    [Fact]
    public void TheSettingsSwitchTurnsThemOnAndShowsItsOffMarkWhileOff()
    {
        using var f = new PlayFixture().Level(1, [1, 2], [2, 1]).Start();
        Assert.True(f.TapButton("Setting"));
        f.Wait(1);
        var mark = f.Engine.ActiveButtons().Single(b => b.GameObject.Name == "Symbols").GameObject.Find("XSymbols")!;
        Assert.True(mark.ActiveSelf);
        Assert.True(f.TapButton("Symbols"));
        Assert.Equal(1, f.Store.GetInt(ColourSymbols.PrefKey));
        Assert.False(mark.ActiveSelf);
        Assert.Contains(f.Game.ActiveTubes.SelectMany(Marks), m => m != null);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    [InlineData(13, 1)]
    [InlineData(0, 12)]
    public void ShapesRepeatPastTwelve(int colour, int shape) => Assert.Equal(shape, ColourSymbols.ShapeOf(colour));
}
