using System.Numerics;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>Taps at the edges of the timings: a level start against a pending extra tube, double taps, a target tapped during the lift.</summary>
public class RaceTests
{
    private static readonly int[][] Level10 = [[1, 3, 3, 2], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], []];

    private static PlayFixture TenthLevel()
    {
        var f = new PlayFixture().Level(10, Level10);
        f.Store.SetInt("CurrentLevel", 9);
        return f.Start();
    }

    private static List<List<int>> Rows(int[][] board) => board.Select(t => t.ToList()).ToList();

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.4)]
    [InlineData(0.45)]
    [InlineData(0.46)]
    public void ALevelStartCancelsAPendingExtraTube(double delay)
    {
        using var f = TenthLevel();
        Assert.True(f.TapButton("MoreTube"));
        f.Wait(delay);
        Assert.True(f.TapButton("Retry"));
        f.Wait(1);
        Assert.Equal(Rows(Level10), f.Board());
        Assert.Equal(0, f.Game.MoreTube);
        Assert.False(f.Store.HasKey("SavedLevel"));
        Assert.True(f.Game.AdsButton.Interactable);
        f.Restart();
        Assert.Equal(Rows(Level10), f.Board());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(31)]
    public void OnePressOneTube(int framesApart)
    {
        using var f = TenthLevel();
        f.TapTube(0);
        f.TapTube(5);
        f.RunUntil(() => !f.Tube(0).Busy, 5, "the pour lands");
        f.TapButton("MoreTube");
        f.Host.RunFrames(framesApart);
        f.TapButton("MoreTube");
        f.Game.AddMoreTube(false); // also from code, past the button
        f.Wait(1);
        Assert.Equal(7, f.Game.ActiveTubes.Count);
        Assert.Equal(1, f.Game.MoreTube);
        Assert.All(f.Game.PreviousState.Levels, s => Assert.Equal(7, s.Tubes.Length));
        var board = f.Board();
        f.Restart();
        Assert.Equal(board, f.Board());
        Assert.Single(f.Game.PreviousState.Levels);
        Assert.DoesNotContain(f.Messages(LogType.Warning), m => m.Contains("history"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void TargetTappedDuringTheLiftNeverJumps(int framesAfterSelection)
    {
        using var f = new PlayFixture().Level(1, [1, 2, 2], [], [1], [2]).Start();
        var source = f.Tube(0);
        f.TapTube(0);
        f.Host.RunFrames(framesAfterSelection);
        f.TapTube(3);
        var last = source.Transform.LocalPosition;
        // The eased approach peaks at pi/2 of its mean speed, the eased way back starts at twice its mean: no frame
        // moves the tube further than that, a jump to the target would.
        var fastest = MathF.Max(source.MoveSpeed * MathF.PI / 2, source.MoveBackSpeed * 2) / 60f;
        var most = 0f;
        while (source.Busy)
        {
            f.Host.RunFrame();
            var now = source.Transform.LocalPosition;
            most = MathF.Max(most, Vector3.Distance(now, last));
            last = now;
        }
        Assert.InRange(most, 1f, fastest * 1.1f);
        Assert.Equal([1], f.Board()[0]);
    }

    [Fact]
    public void APourUnderWayWhenTheExtraTubeComesEndsAtTheNewPlaces()
    {
        using var f = TenthLevel();
        var source = f.Tube(0);
        var target = f.Tube(5);
        f.TapTube(0);
        f.TapTube(5);
        f.Wait(0.2);
        f.TapButton("MoreTube");
        f.RunUntil(() => f.Game.ActiveTubes.Count == 7, 2, "the extra tube");
        f.RunUntil(() => source.OwnPours.Count == 0, 6, "the pour settles");
        f.Wait(0.5);
        Assert.Equal([[1, 3, 3], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], [2], []], f.Board());
        foreach (var t in f.Game.ActiveTubes)
        {
            Assert.True(Vector3.Distance(t.PositionSync!.Position, t.Transform.Position) < 0.01f, "a tube is not at its place");
            Assert.True(Vector3.Distance(t.RightLocalPosition, t.Transform.LocalPosition) < 0.01f, "a tube is not at its home");
        }
        Assert.NotEqual(target.Transform.Position.X, source.Transform.Position.X);
        Assert.Empty(f.Messages(LogType.Exception));
    }

    public static TheoryData<int[][], int, int> Pours => new()
    {
        // The shipped level 2, tube 0 into tube 2: the tube tilts away from the middle, towards the left edge.
        { [[2, 1, 1, 2], [1, 2, 2, 1], [], []], 0, 2 },
        // The same, mirrored: towards the right edge.
        { [[], [], [1, 2, 2, 1], [2, 1, 1, 2]], 3, 1 },
        // Two tubes at full size, a one-layer tube tilting all the way.
        { [[3], []], 0, 1 },
        { [[], [3]], 1, 0 },
        { [[1, 1, 1, 1], [], [], [], []], 0, 4 },
    };

    [Theory]
    [MemberData(nameof(Pours))]
    public void TheTiltedTubeStaysInsideTheWindow(int[][] board, int from, int to)
    {
        using var f = new PlayFixture().Level(1, board).Start();
        var source = f.Tube(from);
        f.TapTube(from);
        f.Wait(0.3);
        f.TapTube(to);
        var tilted = 0f;
        for (var frame = 0; frame < 400 && (frame == 0 || source.OwnPours.Count > 0); frame++)
        {
            f.Host.RunFrame();
            tilted = MathF.Max(tilted, source.PourController.LastZ);
            var m = source.Glass!.WorldMatrix;
            var half = source.Glass.SizeDelta / 2;
            foreach (var corner in new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(-half.X, half.Y), half })
            {
                var x = Vector2.Transform(corner, m).X;
                Assert.True(x >= 0 && x <= Canvas.Width, $"frame {frame}: the glass reaches x = {x:F0}");
            }
        }
        Assert.True(tilted > 40, "the tube never tilted");
        // Held off the edge on its way, it still ends at home.
        f.Wait(1);
        Assert.True(Vector3.Distance(source.RightLocalPosition, source.Transform.LocalPosition) < 0.01f, $"the tube stopped at {source.Transform.LocalPosition}, home is {source.RightLocalPosition}");
        Assert.True(f.Board()[from].Count < board[from].Length, "nothing was poured");
    }

    [Fact]
    public void AfterAPourTheSurfaceWaveTakesTheColourLeftBehind()
    {
        using var f = new PlayFixture().Level(1, [2, 1, 1, 2], [1, 2, 2, 1], [], []).Start();
        var source = f.Tube(0);
        var wave = source.PourController.PouringWave;
        f.TapTube(0);
        f.TapTube(2);
        f.RunUntil(() => source.Waters.Count == 3, 4, "the layer leaves");
        var seen = 0;
        while (source.OwnPours.Count > 0)
        {
            if (wave.GameObject.ActiveInHierarchy)
            {
                Assert.Equal(f.Game.ColorOf(1), wave.Image.Color);
                seen++;
            }
            f.Host.RunFrame();
        }
        Assert.True(seen > 0, "the wave was gone at once");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void HostilePlayOnTheTenthLevelKeepsBoardHistoryAndSaveInStep(int seed)
    {
        var store = new Vialora.Platform.Storage.MemoryStore();
        var f = new PlayFixture(store).Level(10, Level10);
        try
        {
            store.SetInt("CurrentLevel", 9);
            store.SetInt("nUndo", 1000);
            f.Start();
            var colours = Colours(f.Board());
            var random = new Random(seed);
            string[] buttons = ["Undo", "Retry", "MoreTube"];
            for (var step = 0; step < 1500; step++)
            {
                var roll = random.Next(100);
                var n = f.Game.ActiveTubes.Count;
                if (roll < 70 && n > 0) f.Engine.TapAt(Centre(f.Tube(random.Next(n)).SelectButton.GameObject.RectTransform));
                else if (roll < 97)
                {
                    var b = f.Engine.ActiveButtons().LastOrDefault(x => x.GameObject.Name == buttons[random.Next(buttons.Length)]);
                    if (b != null) f.Engine.TapAt(Centre(b.GameObject.RectTransform));
                }
                else
                {
                    // Quit and start again at any moment: what comes back is what was saved.
                    f.Engine.Quit();
                    var saved = store.HasKey("SavedLevel") ? LevelJson.ReadLevel(store.GetString("SavedLevel"), out _) : null;
                    f.Restart();
                    if (saved != null) Assert.Equal(saved.Tubes.Select(t => t.Layers.ToList()).ToList(), f.Board());
                }
                f.Host.RunFrames(random.Next(0, 20));
                if (f.Game.IsPlacing) continue;
                Assert.Equal(f.Game.TubeCount, f.Game.ActiveTubes.Count);
                Assert.Equal(colours, Colours(f.Board()));
                Assert.All(f.Game.PreviousState.Levels, l => Assert.Equal(f.Game.TubeCount, l.Tubes.Length));
                Assert.Equal(Level10.Length + f.Game.MoreTube, f.Game.TubeCount);
            }
            Assert.Empty(f.Messages(LogType.Exception));
            Assert.DoesNotContain(f.Messages(LogType.Warning), m => m.Contains("ignored"));
        }
        finally
        {
            f.Dispose();
        }
    }

    private static Vector2 Centre(Vialora.Platform.Scene.RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        return Vector2.Transform(min + size / 2, rt.WorldMatrix);
    }

    private static string Colours(List<List<int>> board) =>
        string.Join(",", board.SelectMany(t => t).GroupBy(c => c).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"));
}
