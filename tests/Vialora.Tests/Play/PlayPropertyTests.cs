using Vialora.Levels;
using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>Random taps at random moments, with undos and retries, on generated levels: liquid is never made or lost.</summary>
public class PlayPropertyTests
{
    [Theory]
    [InlineData(5, 11)]
    [InlineData(23, 12)]
    [InlineData(77, 13)]
    [InlineData(140, 14)]
    public void RandomPlayKeepsTheColoursAndSettlesClean(int levelNumber, int seed)
    {
        var tubes = LevelIds.Decode(LevelGenerator.Generate(levelNumber));
        using var f = new PlayFixture().Level(1, tubes);
        f.Store.SetInt("nUndo", 50);
        f.Start();
        var colours = Multiset(f);
        var random = new Random(seed);
        var mostAtOnce = 0;
        var sharedTarget = false;
        for (var step = 0; step < 2500; step++)
        {
            var roll = random.Next(100);
            var n = f.Game.ActiveTubes.Count;
            if (roll < 60 && n > 0) f.Engine.TapAt(Centre(f, random.Next(n)));
            else if (roll < 64) Tap(f, "Undo");
            else if (roll < 65) Tap(f, "Retry");
            // Up to a tenth of a second between taps: a brisk player's pace, so that taps land while pours run.
            f.Host.RunFrames(random.Next(1, 7));
            // Between a retry and its placement the board is briefly empty.
            if (!f.Game.IsPlacing) Assert.Equal(colours, Multiset(f));
            Assert.All(f.Game.ActiveTubes, t => Assert.InRange(t.Waters.Count, 0, 4));
            mostAtOnce = Math.Max(mostAtOnce, f.Game.ActiveTubes.Count(t => t.Busy));
            sharedTarget |= f.Game.ActiveTubes.Any(t => t.FillSourceCount > 1);
        }
        // The taps really did overlap pours, also into one target.
        Assert.True(mostAtOnce >= 2, $"at most {mostAtOnce} pours at once");
        Assert.True(sharedTarget);
        f.Wait(8);
        Assert.Equal(colours, Multiset(f));
        Assert.False(GameController.IsBusy);
        foreach (var t in f.Game.ActiveTubes)
        {
            Assert.False(t.Busy);
            Assert.False(t.Pouring);
            Assert.False(t.IsBeingPoured);
            Assert.Empty(t.FillSources);
            Assert.Equal(-1, t.PendingColor);
        }
        Assert.Empty(f.Messages(LogType.Exception));
    }

    private static void Tap(PlayFixture f, string name)
    {
        var b = f.Engine.ActiveButtons().LastOrDefault(x => x.GameObject.Name == name);
        if (b != null) f.Engine.TapAt(Centre(b.GameObject.RectTransform));
    }

    private static System.Numerics.Vector2 Centre(PlayFixture f, int i) => Centre(f.Tube(i).SelectButton.GameObject.RectTransform);

    private static System.Numerics.Vector2 Centre(Vialora.Platform.Scene.RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        return System.Numerics.Vector2.Transform(min + size / 2, rt.WorldMatrix);
    }

    private static string Multiset(PlayFixture f) =>
        string.Join(",", f.Game.ActiveTubes.SelectMany(t => t.Waters).GroupBy(c => c).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"));
}
