using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;

namespace Vialora.Tests.Ui;

/// <summary>In a landscape window of 1280 x 720 every text shown on each screen is drawn at least 14 px tall.</summary>
public class ReadableTextTests
{
    private const int WindowHeight = 720;
    private const float MinPixels = 14f;

    // The screen, the level it is reached on (0 based) and the taps that open it.
    [Theory]
    [InlineData("play", 2, new string[0])]
    [InlineData("settings", 2, new[] { "Setting" })]
    [InlineData("shop", 2, new[] { "Shop" })]
    [InlineData("shop themes", 2, new[] { "Shop", "TabTheme" })]
    [InlineData("rate", 2, new[] { "Setting", "Rate" })]
    [InlineData("policy", 2, new[] { "Setting", "Policy" })]
    [InlineData("level 1's tutorial", 0, new string[0])]
    [InlineData("level 10's tutorial", 9, new string[0])]
    [InlineData("ball sort", 2, new[] { "BallSort" })]
    public void EveryShownTextIsAtLeast14PxTall(string screen, int level, string[] taps)
    {
        using var f = new PlayFixture().Level(level + 1, [1, 2, 1, 2], [2, 1, 2, 1], [], []);
        f.Store.SetInt("CurrentLevel", level);
        f.Start();
        f.Engine.Screen.Shape = CanvasShape.For(1280, WindowHeight);
        f.Wait(2);
        foreach (var tap in taps)
        {
            Assert.True(f.TapButton(tap), $"{screen}: no {tap} to tap");
            f.Wait(1);
        }
        var texts = new List<Text>();
        foreach (var root in f.Engine.Roots) root.GetComponentsInChildren(texts);
        var pixelsPerUnit = WindowHeight / f.Engine.Screen.Shape.Height;
        var small = texts
            .Where(t => t.Enabled && t.GameObject.ActiveInHierarchy && t.Value.Trim().Length > 0 && t.Color.A > 0)
            .Select(t => (t, px: t.FontSize * MathF.Sqrt(MathF.Abs(t.Transform.WorldMatrix.GetDeterminant())) * pixelsPerUnit))
            .Where(x => x.px < MinPixels)
            .Select(x => $"'{x.t.Value}' ({x.t.GameObject.Name}) {x.px:0.0} px")
            .ToList();
        Assert.True(texts.Count > 0);
        Assert.True(small.Count == 0, $"{screen}: " + string.Join("; ", small));
    }
}
