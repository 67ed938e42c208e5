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
