using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;

namespace Vialora.Tests.Ui;

/// <summary>The bar holds whatever buttons it is given in one row on the canvas, none touching another.</summary>
public class BarRowTests
{
    [Theory]
    [InlineData(0, 1080, 1920)]
    [InlineData(2, 1080, 1920)]
    [InlineData(5, 1080, 1920)]
    [InlineData(2, 400, 1000)]
    [InlineData(2, 1280, 720)]
    [InlineData(5, 1024, 768)]
    [InlineData(12, 1200, 500)]
    public void ButtonsAddedToTheBarFitTheCanvasWithoutTouching(int added, int w, int h)
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1]).Start();
        var bar = f.Game.GameObject.Parent!.Find("BottomAds")!.Find("Actions")!;
        for (var i = 0; i < added; i++)
        {
            var o = new SceneObject("Extra" + i, bar);
            o.RectTransform.SizeDelta = new Vector2(134, 134);
            o.AddComponent(new Button());
        }
        var shape = CanvasShape.For(w, h);
        f.Engine.Screen.Shape = shape;
        f.Host.RunFrames(2);
        var buttons = bar.Children.Where(c => c.GetComponent<Button>() != null).ToList();
        Assert.Equal(7 + added, buttons.Count);
        var boxes = buttons.Select(b => Bounds(b)).OrderBy(b => b.Min.X).ToList();
        var (left, right) = shape.Landscape ? (shape.Left, shape.Right) : (0f, Canvas.Width);
        Assert.True(boxes[0].Min.X >= left && boxes[^1].Max.X <= right, $"the row runs from {boxes[0].Min.X} to {boxes[^1].Max.X}");
        for (var i = 1; i < boxes.Count; i++) Assert.True(boxes[i].Min.X >= boxes[i - 1].Max.X, $"buttons {i - 1} and {i} touch");
        // The shipped seven stand where they always have: 142 apart about the centre, full size.
        if (added == 0)
            for (var i = 0; i < 7; i++)
            {
                Assert.Equal((i - 3) * 142f, buttons[i].Transform.LocalPosition.X, 3);
                Assert.Equal(1f, buttons[i].Transform.LocalScale.X);
            }
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var rt = o.RectTransform;
        var (min, size) = rt.LocalRect;
        Vector2 a = rt.TransformPoint(min), b = rt.TransformPoint(min + size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
