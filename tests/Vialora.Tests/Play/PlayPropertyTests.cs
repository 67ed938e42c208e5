using Vialora.Levels;
using Vialora.Platform.Logging;
using Vialora.Play;
using Vialora.Tube;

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
        var keptTaps = false;
        for (var step = 0; step < 2500; step++)
        {
            var roll = random.Next(100);
            var n = f.Game.ActiveTubes.Count;
            if (roll < 60 && n > 0) f.Engine.TapAt(Centre(f, PickTube(f, random)));
            else if (roll < 64) Tap(f, "Undo");
            else if (roll < 65) Tap(f, "Retry");
            f.Host.RunFrames(random.Next(1, 12));
            // Between a retry and its placement the board is briefly empty.
            if (!f.Game.IsPlacing) Assert.Equal(colours, Multiset(f));
            Assert.All(f.Game.ActiveTubes, t => Assert.InRange(t.Waters.Count, 0, 4));
            mostAtOnce = Math.Max(mostAtOnce, f.Game.ActiveTubes.Count(t => t.Busy));
            sharedTarget |= f.Game.ActiveTubes.Any(t => t.FillSourceCount > 1);
            keptTaps |= f.Game.KeptTaps.Any();
        }
        // The taps really did overlap pours, also into one target.
        Assert.True(mostAtOnce >= 2, $"at most {mostAtOnce} pours at once");
        Assert.True(sharedTarget);
        Assert.True(keptTaps);
        f.Wait(8);
        Assert.Equal(colours, Multiset(f));
        Assert.False(f.Game.IsBusy);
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

    // A tap on a tube that cannot act yet is kept and holds back every tap after it, so taps that fell anywhere
    // would seldom let two pours overlap: most go to tubes that act at once, one in twenty anywhere (and is kept).
    private static int PickTube(PlayFixture f, Random random)
    {
        var n = f.Game.ActiveTubes.Count;
        bool Waits(TubeView t) => t.Busy || (f.Game.From == null && t.IsBeingPoured);
        if (random.Next(20) == 0) return random.Next(n);
        var ready = Enumerable.Range(0, n).Where(i => !Waits(f.Tube(i))).ToList();
        return ready.Count > 0 ? ready[random.Next(ready.Count)] : random.Next(n);
    }

    private static void Tap(PlayFixture f, string name)
    {
        var b = f.Engine.ActiveButtons().LastOrDefault(x => x.GameObject.Name == name);
        if (b != null) f.Engine.TapAt(Centre(b.GameObject.RectTransform));
    }

    private static System.Numerics.Vector2 Centre(PlayFixture f, int i) => f.Tube(i).TapPoint;

    private static System.Numerics.Vector2 Centre(Vialora.Platform.Scene.RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        return System.Numerics.Vector2.Transform(min + size / 2, rt.WorldMatrix);
    }

    private static string Multiset(PlayFixture f) =>
        string.Join(",", f.Game.ActiveTubes.SelectMany(t => t.Waters).GroupBy(c => c).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.Count()}"));
}
