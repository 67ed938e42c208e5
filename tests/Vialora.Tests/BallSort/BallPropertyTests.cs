using Vialora.Platform.Logging;
using Vialora.Tests.Play;

namespace Vialora.Tests.BallSort;

/// <summary>Thousands of random taps, undos, undo-alls and extra tubes at random moments on shipped levels: balls are never made or lost.</summary>
public class BallPropertyTests
{
    [Theory]
    [InlineData(12, 101)]
    [InlineData(60, 202)]
    [InlineData(180, 303)]
    [InlineData(470, 404)]
    public void RandomPlayKeepsTheBallsAndSettlesAtHome(int level, int seed)
    {
        var text = File.ReadAllText(Path.Combine(PlayFixture.Assets, "VialoraLevels", $"lv_{level}.json"));
        using var f = new BallFixture().File(1, text).Start();
        var balls = Multiset(f);
        var random = new Random(seed);
        var mostLifted = 0;
        var moves = 0;
        for (var step = 0; step < 3000; step++)
        {
            var roll = random.Next(100);
            var shown = f.Board.Tubes.Where(t => t.GameObject.ActiveSelf).ToList();
            if (roll < 75) f.Engine.TapAt(BallFixture.Centre(shown[random.Next(shown.Count)].Button.TargetGraphic!.RectTransform));
            else if (roll < 85) Press(f, "BallUndo");
            else if (roll < 87) Press(f, "BallUndoAll");
            else if (roll < 88) Press(f, "BallAddTube");
            moves = Math.Max(moves, f.Undo.ListUndo.Count);
            // Several actions may land in one frame.
            for (var n = random.Next(0, 6); n > 0; n--)
            {
                f.Host.RunFrame();
                Assert.Equal(balls, Multiset(f));
                foreach (var t in f.Board.Tubes)
                    Assert.All(t.Balls, b => Assert.Equal(b.ColorIndex != 0, b.GameObject.ActiveSelf));
                var lifted = f.Board.Tubes.Count(t => t.IsMoveUp);
                Assert.InRange(lifted, 0, 1);
                mostLifted = Math.Max(mostLifted, lifted);
            }
            if (f.Levels.PopupAwesome.ActiveSelf) Press(f, "BallUndo");
        }
        Assert.Equal(1, mostLifted);
        Assert.True(moves >= 3, $"only {moves} moves were ever on the stack");
        f.Wait(2);
        foreach (var t in f.Board.Tubes)
        {
            Assert.Equal(t.IsMoveUp ? t.PosUp : 0f, t.Lift.LocalPosition.Y, 3);
            Assert.Equal(0f, t.Lift.LocalRotationZ, 3);
            Assert.Equal(System.Numerics.Vector3.Zero, t.Body!.LocalPosition);
            Assert.Equal(1f, t.Body.LocalScale.X, 3);
            Assert.All(t.Balls, b => Assert.Equal(System.Numerics.Vector3.Zero, b.Visual.LocalPosition));
            Assert.All(t.Balls, b => Assert.Equal(1f, b.Visual.LocalScale.Y, 3));
        }
        var up = f.Board.Tubes.SingleOrDefault(t => t.IsMoveUp);
        Assert.Equal(up?.TubeIndex ?? -1, f.Board.TubeUpIndex);
        Assert.Empty(f.Messages(LogType.Exception));
    }

    private static void Press(BallFixture f, string name)
    {
        var b = f.Engine.ActiveButtons().LastOrDefault(x => x.GameObject.Name == name);
        if (b != null) f.Engine.TapAt(BallFixture.Centre(b.GameObject.RectTransform));
    }

    private static string Multiset(BallFixture f) =>
        string.Join(",", f.Board.Tubes.SelectMany(t => t.Balls).Where(b => b.ColorIndex != 0)
            .GroupBy(b => b.ColorIndex).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"));
}
