using System.Numerics;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>Boards of every size fit the band between the title and the buttons, with no two tubes touching, lifted or not.</summary>
public class BoardLayoutTests
{
    private const float Lift = 100, Slack = 0.01f;

    public static TheoryData<int> Sizes => new(Enumerable.Range(1, 18));

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TubesFitTheBandAndNeverOverlap(int n)
    {
        var tubes = Enumerable.Range(0, n).Select(_ => new[] { 1 }).ToArray();
        using var f = new PlayFixture().Level(1, tubes).Start();
        f.RunUntil(() => f.Game.ActiveTubes.All(t => t.Transform.LocalScale == System.Numerics.Vector3.One), 1, "the tubes have grown in");
        Assert.Equal(n, f.Game.ActiveTubes.Count);
        var rects = f.Game.ActiveTubes.Select(Glass).ToList();
        foreach (var (min, max) in rects)
        {
            Assert.InRange(min.X, BoardLayout.Left - Slack, BoardLayout.Right + Slack);
            Assert.InRange(max.X, BoardLayout.Left - Slack, BoardLayout.Right + Slack);
            Assert.InRange(min.Y, BoardLayout.Bottom - Slack, BoardLayout.Top + Slack);
            Assert.InRange(max.Y + Lift * f.Game.TubeParent.LocalScale.Y, BoardLayout.Bottom - Slack, BoardLayout.Top + Slack);
        }
        var s = f.Game.TubeParent.LocalScale.Y;
        for (var a = 0; a < n; a++)
            for (var b = 0; b < n; b++)
            {
                if (a == b) continue;
                // Tube a lifted against tube b at rest.
                var (amin, amax) = rects[a];
                var (bmin, bmax) = rects[b];
                var lifted = amax.Y + Lift * s;
                var apart = amax.X <= bmin.X || bmax.X <= amin.X || lifted <= bmin.Y || bmax.Y <= amin.Y;
                Assert.True(apart, $"{n} tubes: tube {a} lifted touches tube {b}");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TubesAreAsLargeAsTheBandAllows(int n)
    {
        var row = BoardLayout.Compute(n);
        var rows = (n + row.Row - 1) / row.Row;
        // The band holds the chosen rows at the chosen scale...
        Assert.True(BoardLayout.ScaleFor(rows, row.Row) >= row.Scale - 1e-4f, $"{n} tubes at scale {row.Scale} do not fit their {rows} rows");
        // ...and no other number of rows gives clearly larger tubes (fewer rows win ties within 5 %).
        for (var r = 1; r <= 4 && r <= n; r++)
        {
            var cols = (n + r - 1) / r;
            if ((r - 1) * cols >= n) continue;
            Assert.True(BoardLayout.ScaleFor(r, cols) <= row.Scale * 1.05f + 1e-4f, $"{n} tubes: {r} rows would allow scale {BoardLayout.ScaleFor(r, cols)}, not {row.Scale}");
        }
        // The tubes are drawn as large as the band lets them, or at their full size.
        var wide = row.Row * 2 * BoardLayout.HalfWidth * row.Scale + (row.Row - 1) * BoardLayout.GapX * row.Scale;
        var tall = rows * (BoardLayout.Above + BoardLayout.Below) * row.Scale + (rows - 1) * BoardLayout.GapY * row.Scale;
        var halfTall = BoardLayout.Top - BoardLayout.CentreY;
        var filled = wide >= 0.97f * (BoardLayout.Right - BoardLayout.Left) || tall / 2 >= 0.97f * MathF.Min(halfTall, BoardLayout.CentreY - BoardLayout.Bottom);
        Assert.True(filled || row.Scale == BoardLayout.MaxScale, $"{n} tubes at scale {row.Scale} leave room on both axes");
    }

    /// <summary>The world rectangle of the drawn glass (the picture has a transparent margin): 152 wide, from 270 below its centre to 274 above.</summary>
    private static (Vector2 Min, Vector2 Max) Glass(Vialora.Tube.TubeView view)
    {
        var m = view.GameObject.Find("GlassBack")!.Transform.WorldMatrix;
        var a = Vector2.Transform(new Vector2(-76, -270), m);
        var b = Vector2.Transform(new Vector2(76, 274), m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
