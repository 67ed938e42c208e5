using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>The board, the title and the bar at every window shape: which layout, which canvas, and nothing in another's way.</summary>
public class WindowShapeTests
{
    private const float Lift = 100, Slack = 0.01f;

    // Window size, then the layout, the canvas and the rows a 16-tube board takes there.
    [Theory]
    [InlineData(1920, 1080, "landscape", 3413, 1920, 1)]
    [InlineData(1280, 720, "landscape", 3413, 1920, 1)]
    [InlineData(1024, 768, "landscape", 2560, 1920, 2)]
    [InlineData(1200, 500, "landscape", 4608, 1920, 1)]
    [InlineData(1080, 1920, "portrait", 1080, 1920, 2)]
    [InlineData(720, 1280, "portrait", 1080, 1920, 2)]
    [InlineData(721, 1280, "portrait", 1080, 1920, 2)]
    [InlineData(400, 1000, "portrait", 1080, 2700, 2)]
    [InlineData(1000, 1000, "portrait", 1920, 1920, 2)]
    [InlineData(1, 1, "portrait", 1920, 1920, 2)]
    [InlineData(0, 0, "portrait", 1920, 1920, 2)]
    public void TheWindowsShapeChoosesTheLayoutTheCanvasAndTheRows(int w, int h, string layout, int canvasW, int canvasH, int rows16)
    {
        var shape = CanvasShape.For(w, h);
        Assert.Equal(layout, shape.Name);
        Assert.Equal(canvasW, (int)MathF.Round(shape.Width));
        Assert.Equal(canvasH, (int)MathF.Round(shape.Height));
        // The canvas has the window's own proportions: nothing of the window is left to bars.
        if (w > 0 && h > 0) Assert.Equal(w / (float)h, shape.Width / shape.Height, 2);
        // The 1080 x 1920 column is always whole on the canvas.
        Assert.True(shape.Left <= 0 && shape.Right >= Canvas.Width && shape.Bottom <= 0 && shape.Top >= Canvas.Height);
        var row = BoardLayout.Compute(16, BoardLayout.BandFor(shape));
        Assert.Equal(rows16, (16 + row.Row - 1) / row.Row);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1080, 1920)]
    [InlineData(3413, 1920)]
    [InlineData(1080, 2700)]
    public void ACanvasPointGoesToTheWorldAndBack(float x, float y)
    {
        foreach (var shape in new[] { CanvasShape.For(1280, 720), CanvasShape.For(400, 1000), CanvasShape.Portrait })
        {
            var back = shape.ToTopLeft(shape.FromTopLeft(x, y));
            Assert.Equal(x, back.X, 3);
            Assert.Equal(y, back.Y, 3);
        }
        // The canvas's top-left corner is its world top left.
        var wide = CanvasShape.For(1920, 1080);
        Assert.Equal(new Vector2(wide.Left, wide.Top), wide.FromTopLeft(0, 0));
    }

    public static TheoryData<int, int, int> Boards()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1920, 1080), (1024, 768), (1200, 500), (720, 1280), (400, 1000), (1000, 1000) })
            foreach (var n in new[] { 2, 3, 4, 5, 7, 9, 12, 14, 16 })
                d.Add(w, h, n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void NoTubeLiftedOrNotTouchesTheBarTheTitleOrTheBannersStrip(int w, int h, int n)
    {
        var tubes = Enumerable.Range(0, n).Select(_ => new[] { 1 }).ToArray();
        using var f = new PlayFixture().Level(1, tubes).Start();
        var shape = CanvasShape.For(w, h);
        f.Engine.Screen.Shape = shape;
        f.RunUntil(() => f.Game.ArrangedBand == BoardLayout.BandFor(shape), 1, "the board laid out for the window");
        f.Wait(1);
        var canvas = f.Game.GameObject.Parent!;
        var bar = Bounds(canvas.Find("BottomAds")!.Find("Actions")!);
        var title = Bounds(canvas.Find("TxtLevel")!);
        // A banner at most this tall sits at the canvas's bottom edge.
        const float banner = 150;
        foreach (var view in f.Game.ActiveTubes)
        {
            var (min, max) = Glass(view);
            max.Y += Lift * f.Game.TubeParent.LocalScale.Y;
            Assert.InRange(min.X, shape.Left - Slack, shape.Right + Slack);
            Assert.InRange(max.X, shape.Left - Slack, shape.Right + Slack);
            Assert.True(min.Y > shape.Bottom + banner, $"tube at {min.Y} reaches into the banner's strip");
            Assert.False(Overlap((min, max), bar), $"{n} tubes at {w} x {h}: a tube {min}-{max} touches the bar {bar}");
            Assert.False(Overlap((min, max), title), $"{n} tubes at {w} x {h}: a tube {min}-{max} touches the title {title}");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(16)]
    public void APortraitWindowOfTheGamesShapeLaysTheBoardOutAsAlways(int n)
    {
        var tubes = Enumerable.Range(0, n).Select(_ => new[] { 1 }).ToArray();
        using var f = new PlayFixture().Level(1, tubes).Start();
        f.Wait(1);
        var before = f.Game.ActiveTubes.Select(t => t.Transform.Position).ToList();
        foreach (var (w, h) in new[] { (720, 1280), (1080, 1920), (540, 960) })
        {
            f.Engine.Screen.Shape = CanvasShape.For(w, h);
            Assert.Equal(CanvasShape.Portrait, f.Engine.Screen.Shape);
            f.Wait(0.5);
            Assert.Equal(before, f.Game.ActiveTubes.Select(t => t.Transform.Position).ToList());
        }
        // As the portrait board has always been laid out: the shipped table, centred on the board band.
        var row = BoardLayout.Compute(n);
        Assert.Equal(row.Scale, f.Game.TubeParent.LocalScale.X, 4);
        Assert.Equal(row.Row, before.Count(p => p.Y == before[0].Y));
        Assert.Equal(540, before.Take(row.Row).Average(p => p.X), 1);
    }

    [Fact]
    public void AWindowTurnedLandscapeDuringAPourLetsItLandThenMovesTheTubes()
    {
        using var f = new PlayFixture().Level(1, [1, 1, 2], [2, 2, 1], [], []).Start();
        f.Wait(1);
        f.TapTube(0);
        f.TapTube(2);
        f.RunUntil(() => f.Game.ActiveTubes.Any(t => t.Busy), 2, "the pour under way");
        var pouring = f.Game.ActiveTubes.First(t => t.Busy);
        var shape = CanvasShape.For(1280, 720);
        f.Engine.Screen.Shape = shape;
        // The pour goes on where it was: the board is not laid out again under it.
        while (f.Game.ActiveTubes.Any(t => t.Busy))
        {
            Assert.NotEqual(BoardLayout.BandFor(shape), f.Game.ArrangedBand);
            f.Host.RunFrame();
        }
        f.RunUntil(() => f.Game.ArrangedBand == BoardLayout.BandFor(shape), 3, "the landscape layout");
        f.Wait(1);
        Assert.Equal([[1, 1], [2, 2, 1], [2], []], f.Board());
        Assert.Equal(pouring, f.Game.ActiveTubes[0]);
        // Every tube stands in its new place: one row across the wide band, at the grid's places.
        var ys = f.Game.ActiveTubes.Select(t => MathF.Round(t.Transform.Position.Y)).Distinct();
        Assert.Single(ys);
        var grid = f.Game.GridLayoutGroup.GameObject;
        for (var i = 0; i < 4; i++)
            Assert.Equal(grid.Children[i].Transform.Position.X, f.Game.ActiveTubes[i].Transform.Position.X, 1);
    }

    [Fact]
    public void AWindowFlickeringBetweenShapesThroughPoursLeavesEveryTubeHomeAndTheBoardRight()
    {
        using var f = new PlayFixture().Level(1, [1, 1, 2], [2, 2, 1], [], []).Start();
        f.Wait(1);
        CanvasShape[] shapes = [CanvasShape.For(1280, 720), CanvasShape.Portrait, CanvasShape.For(1024, 768), CanvasShape.For(400, 1000)];
        f.TapTube(0);
        f.TapTube(2);
        for (var i = 0; i < 90; i++)
        {
            f.Engine.Screen.Shape = shapes[i / 7 % shapes.Length];
            // A second pour starts in the middle of it all.
            if (i == 30) { f.TapTube(1); f.TapTube(3); }
            f.Host.RunFrame();
        }
        var last = CanvasShape.For(1920, 1080);
        f.Engine.Screen.Shape = last;
        f.RunUntil(() => f.Game.ArrangedBand == BoardLayout.BandFor(last) && !f.Game.ActiveTubes.Any(t => t.Busy), 5, "the board at rest in landscape");
        f.Wait(1);
        Assert.Equal([[1, 1], [2, 2], [2], [1]], f.Board());
        var grid = f.Game.GridLayoutGroup.GameObject;
        for (var i = 0; i < 4; i++)
        {
            var home = grid.Children[i].Transform.Position;
            var at = f.Game.ActiveTubes[i].Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(at.X, at.Y)) < 0.01f, $"tube {i} at {at}, its place {home}");
        }
    }

    [Fact]
    public void LevelOnesHandAndTapTargetsStayOnTheirTubesWhenTheWindowTurnsLandscape()
    {
        using var f = new PlayFixture().Level(1, [1, 1], [1, 1], []).Start();
        var t = f.Engine.Parts.Get<Vialora.Ui.PopupTutorial>()!;
        f.RunUntil(() => t.Hand!.ActiveSelf, 3, "the hand");
        f.Wait(0.5);
        var hand = t.Hand!.Transform;
        var offset = hand.Position.X - f.Tube(0).Transform.Position.X;
        var before = f.Tube(0).Transform.Position.X;
        f.Engine.Screen.Shape = CanvasShape.For(1920, 1080);
        f.Wait(1);
        Assert.NotEqual(before, f.Tube(0).Transform.Position.X, 1);
        Assert.Equal(offset, hand.Position.X - f.Tube(0).Transform.Position.X, 1);
        Assert.Equal(f.Tube(0).TapPoint.X, t.TubeA!.Transform.Position.X, 1);
        // The tap on the target still picks the tube up.
        Assert.True(f.TapButton("Tube_A"));
        Assert.Same(f.Tube(0), f.Game.From);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        var rt = o.RectTransform;
        var (min, size) = rt.LocalRect;
        Vector2 a = rt.TransformPoint(min), b = rt.TransformPoint(min + size);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static (Vector2 Min, Vector2 Max) Glass(Vialora.Tube.TubeView view)
    {
        var m = view.GameObject.Find("GlassBack")!.Transform.WorldMatrix;
        var a = Vector2.Transform(new Vector2(-76, -270), m);
        var b = Vector2.Transform(new Vector2(76, 274), m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
