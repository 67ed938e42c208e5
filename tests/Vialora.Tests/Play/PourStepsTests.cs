using System.Text.Json;
using Vialora.Platform.Storage;
using Vialora.Tube;

namespace Vialora.Tests.Play;

/// <summary>The pour's steps and the board's busy state, as the state dump shows them.</summary>
public class PourStepsTests
{
    // Level 6 (no tutorial): two pours on tubes of their own, neither ends the level.
    private static readonly int[][] Start = [[1, 1], [2, 2], [], []];

    private static PlayFixture Board()
    {
        var store = new MemoryStore();
        var f = new PlayFixture(store).Level(6, Start);
        store.SetInt("CurrentLevel", 5);
        return f.Start();
    }

    private static JsonElement Dump(PlayFixture f)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var part in f.Engine.StateSections) part.WriteState(w);
            w.WriteEndObject();
        }
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    private static bool Busy(JsonElement dump) => dump.GetProperty("play.busy").GetBoolean();

    private static List<(int Source, int Target, string Step)> Pours(JsonElement dump) =>
        dump.GetProperty("play.pours").EnumerateArray()
            .Select(p => (p.GetProperty("source").GetInt32(), p.GetProperty("target").GetInt32(), p.GetProperty("step").GetString()!))
            .ToList();

    [Fact]
    public void APourGoesThroughItsStepsInTurnAndLeavesTheBoardWhenItEnds()
    {
        using var f = Board();
        f.TapTube(0);
        f.TapTube(2);
        var seen = new List<string>();
        f.RunUntil(() =>
        {
            var pours = Pours(Dump(f));
            if (pours.Count == 0) return true;
            Assert.Equal((0, 2), (pours[0].Source, pours[0].Target));
            if (seen.Count == 0 || seen[^1] != pours[0].Step) seen.Add(pours[0].Step);
            return false;
        }, 10, "the pour ends");
        Assert.Equal(["approach", "tiltAndPour", "return", "settle"], seen);
        Assert.False(Busy(Dump(f)));
        Assert.Equal([[], [2, 2], [1, 1], []], f.Board());
    }

    [Fact]
    public void TwoOverlappingPoursKeepTheBoardBusyUntilTheLastSettles()
    {
        using var f = Board();
        var first = f.Tube(0);
        f.TapTube(0);
        f.TapTube(2);
        f.RunUntil(() => first.OwnPours.Single().Current == TubePour.Phase.Return, 6, "the first pour turns back");
        f.TapTube(1);
        f.TapTube(3);
        var second = f.Tube(1).OwnPours.Single();
        var overlapped = false;
        f.RunUntil(() =>
        {
            var dump = Dump(f);
            var settled = second.Current is TubePour.Phase.Settle or TubePour.Phase.Done;
            Assert.Equal(!settled, Busy(dump));
            // The first has settled (or ended) while the second still moves: the board is still busy.
            overlapped |= !settled && first.OwnPours.All(p => p.Current == TubePour.Phase.Settle);
            return settled;
        }, 10, "the second pour settles");
        Assert.True(overlapped, "the first pour settled before the second");
        f.RunUntil(() => Pours(Dump(f)).Count == 0, 2, "both pours end");
        Assert.False(Busy(Dump(f)));
        Assert.Equal([[], [], [1, 1], [2, 2]], f.Board());
    }

    [Fact]
    public void ALevelStartedMidPourCancelsItAndTheBoardIsNotBusy()
    {
        using var f = Board();
        f.TapTube(0);
        f.TapTube(2);
        f.RunUntil(() => f.Tube(0).Pouring, 6, "the pour reaches the target");
        Assert.True(Busy(Dump(f)));
        f.Game.StartSavedOrNewLevel(true);
        var dump = Dump(f);
        Assert.False(Busy(dump));
        Assert.Empty(Pours(dump));
        f.Wait(1);
        Assert.False(Busy(Dump(f)));
    }
}
