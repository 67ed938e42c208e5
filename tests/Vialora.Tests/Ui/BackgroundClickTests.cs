using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Play;
using Vialora.Tests.Play;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

/// <summary>The dimmed background behind a popup, clicked with the real pointer (a press and a release).</summary>
public class BackgroundClickTests
{
    // Above every popup's card: only the dimmed background is there.
    private static readonly Vector2 Dim = new(540, 60);

    private static SceneObject Open(GameController g, string popup)
    {
        switch (popup)
        {
            case "Setting": g.Setting(); return g.PopupSetting!;
            case "Shop": g.Shop(); return g.PopupShop!;
            case "Rate": g.Rate(); return g.PopupRate!;
            default: g.Policy(); return g.PopupPolicy!;
        }
    }

    // A point on the popup's card away from its buttons: just inside its lower left corner.
    private static Vector2 OnCard(SceneObject popup)
    {
        var rt = popup.RectTransform;
        var (min, _) = rt.LocalRect;
        return Canvas.ToTopLeft(rt.TransformPoint(min + new Vector2(30, 30)));
    }

    public static TheoryData<string, string, string, bool> Clicks()
    {
        var data = new TheoryData<string, string, string, bool>();
        foreach (var popup in new[] { "Setting", "Shop", "Rate", "Policy" })
        {
            data.Add(popup, "dim", "dim", true);
            data.Add(popup, "card", "dim", false); // pressed inside, released outside
            data.Add(popup, "dim", "card", false); // pressed outside, released inside
            data.Add(popup, "card", "card", false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Clicks))]
    public void AClickOnTheDimmedBackgroundClosesThePopupAsItsCloseButtonDoes(string popup, string down, string up, bool closes)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        var panel = Open(g, popup);
        f.Wait(1);
        var before = f.Events().Count;
        Vector2 At(string where) => where == "dim" ? Dim : OnCard(panel);
        f.Engine.Input.PointerDown(At(down).X, At(down).Y);
        f.Host.RunFrame();
        f.Engine.Input.PointerUp(At(up).X, At(up).Y);
        f.Host.RunFrame();
        f.Wait(1);
        Assert.Equal(!closes, panel.ActiveSelf);
        Assert.Equal(!closes, g.PopupBackground!.ActiveSelf);
        Assert.Equal(closes ? ["Close_" + popup + "_Click"] : [], f.Events().Skip(before).ToList());
    }

    [Fact]
    public void TheBackgroundStaysABackdropForTapsThatAreNotThePointers()
    {
        // Keys and programmatic taps look for buttons: the background is none and takes them without acting.
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Game.Setting();
        f.Wait(1);
        Assert.False(f.TapWorld(Canvas.FromTopLeft(Dim.X, Dim.Y)));
        f.Wait(1);
        Assert.True(f.Game.PopupSetting!.ActiveSelf);
    }

    private static void Click(PlayFixture f, Vector2 topLeft)
    {
        f.Engine.Input.Tap(topLeft.X, topLeft.Y);
        f.Host.RunFrame();
    }

    private static Vector2 CentreOf(PlayFixture f, string name)
    {
        var rt = f.Engine.ActiveButtons().Last(b => b.GameObject.Name == name).GameObject.RectTransform;
        var (min, size) = rt.LocalRect;
        return Canvas.ToTopLeft(rt.TransformPoint(min + size / 2));
    }

    // Seconds after the close: the card mid-way down, gone, and the dim about to go.
    public static TheoryData<string, double> AfterClose()
    {
        var data = new TheoryData<string, double>();
        foreach (var popup in new[] { "Setting", "Shop", "Rate", "Policy" })
            foreach (var t in new[] { 0.02, 0.3, 0.45 })
                data.Add(popup, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(AfterClose))]
    public void AClosingPopupIsClosedOnce(string popup, double after)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        var panel = Open(g, popup);
        f.Wait(1);
        var before = f.Events().Count;
        var close = CentreOf(f, "Close" + popup);
        Click(f, close);
        f.Wait(after);
        // A second tap on its close, one on the lingering dim, and Escape.
        Click(f, close);
        Click(f, Dim);
        f.Engine.Input.PressKey("ESCAPE");
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey("ESCAPE");
        f.Wait(1);
        Assert.False(panel.ActiveSelf);
        Assert.False(g.PopupBackground!.ActiveSelf);
        Assert.Equal(["Close_" + popup + "_Click"], f.Events().Skip(before).ToList());
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.45)]
    public void ATapThroughTheFadingDimReachesTheBar(double after)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        g.Setting();
        f.Wait(1);
        var shop = CentreOf(f, "Shop");
        Click(f, CentreOf(f, "CloseSetting"));
        f.Wait(after);
        Assert.True(g.PopupBackground!.ActiveSelf);
        f.Engine.Input.PointerDown(shop.X, shop.Y);
        f.Host.RunFrame();
        f.Engine.Input.PointerUp(shop.X, shop.Y);
        f.Host.RunFrame();
        f.Wait(1);
        Assert.True(g.PopupShop!.ActiveSelf);
        Assert.True(g.PopupBackground!.ActiveSelf);
        Assert.Equal(["Close_Setting_Click", "Shop_Click"], f.Events().Where(e => e.StartsWith("Close_") || e == "Shop_Click").ToList());
    }

    [Theory]
    [InlineData("Setting", "Sound", "sound")]
    [InlineData("Setting", "Vibrate", "vibrate")]
    [InlineData("Shop", "Skin6", "CurrentTube")]
    public void TheControlsOfAClosingPopupDoNothing(string popup, string control, string storedKey)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var panel = Open(f.Game, popup);
        f.Wait(1);
        var stored = f.Engine.Store.GetInt(storedKey);
        // Escape closes it; the control, sliding down, is tapped where it is now.
        f.Engine.Input.PressKey("ESCAPE");
        f.Host.RunFrame();
        f.Engine.Input.ReleaseKey("ESCAPE");
        f.Host.RunFrame();
        Click(f, CentreOf(f, control));
        f.Wait(1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(stored, f.Engine.Store.GetInt(storedKey));
    }
}
