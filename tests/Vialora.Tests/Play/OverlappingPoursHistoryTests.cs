using Vialora.Platform.Storage;
using Vialora.Play;
using Vialora.Tube;

namespace Vialora.Tests.Play;

/// <summary>
/// Two pours that run at the same time, and the board left while the second is on its way: every undo afterwards
/// takes a move back, none is spent on a position equal to the board, and each pour that changed the board has an
/// undo of its own.
/// </summary>
public class OverlappingPoursHistoryTests
{
    // Level 6 (no tutorial): two pours on tubes of their own, neither ends the level.
    private static readonly int[][] Start = [[1, 1], [2, 2], [], []];

    public enum SecondTap
    {
        /// <summary>Right after the first pour is accepted, before it has moved a layer.</summary>
        BeforeTheFirstLands,
        /// <summary>Once the first pour's last layer has landed, while it turns back.</summary>
        AfterTheFirstLanded,
    }

    public enum Leave { Stay, Quit, SkinChange }

    // The undos there are afterwards: one for each pour that landed a layer.
    public static TheoryData<SecondTap, Leave, int> Cases => new()
    {
        { SecondTap.BeforeTheFirstLands, Leave.Stay, 2 },
        { SecondTap.AfterTheFirstLanded, Leave.Stay, 2 },
        // The first pour's settle saves the board while the second has landed nothing yet; the second is lost.
        { SecondTap.AfterTheFirstLanded, Leave.Quit, 1 },
        { SecondTap.AfterTheFirstLanded, Leave.SkinChange, 1 },
    };

    private static List<List<int>> Flat(Level l) => l.Tubes.Select(t => t.Layers.ToList()).ToList();

    private static TubePour.Phase? PhaseOf(TubeView source) => source.OwnPours.Count > 0 ? source.OwnPours[0].Current : null;

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryUndoAfterOverlappingPoursTakesAMoveBack(SecondTap second, Leave leave, int moves)
    {
        var store = new MemoryStore();
        using var f = new PlayFixture(store).Level(6, Start);
        store.SetInt("CurrentLevel", 5);
        store.SetInt("nUndo", 10);
        f.Start();
        var first = f.Tube(0);
        f.TapTube(0);
        f.TapTube(2);
        if (second == SecondTap.AfterTheFirstLanded)
            f.RunUntil(() => PhaseOf(first) == TubePour.Phase.Return, 6, "the first pour's last layer lands");
        var source = f.Tube(1);
        f.TapTube(1);
        f.TapTube(3);
        var pour = source.OwnPours.Single();

        if (leave != Leave.Stay)
        {
            // Left as the first pour settles (and saves), the second still on its way with nothing landed.
            f.RunUntil(() => PhaseOf(first) is TubePour.Phase.Settle or null, 6, "the first pour settles");
            Assert.Equal(0, pour.Moved);
            Assert.NotEqual(Flat(LevelJson.ReadLevel(store.GetString("SavedLevel"), out _)!),
                LevelJson.ReadHistory(store.GetString("SavedUndo"), out _)!.Levels.Select(Flat).FirstOrDefault());
            if (leave == Leave.Quit) f.Restart();
            else
            {
                f.Engine.ChosenTubeSkin = 1;
                f.Game.StartSavedOrNewLevel(true);
            }
        }
        f.RunUntil(() => f.Game.UndoButton.Interactable && f.Game.ActiveTubes.All(t => t.OwnPours.Count == 0), 10, "the board settles");

        var undos = f.Game.UndoCount.Value;
        var taken = 0;
        while (f.Game.PreviousState.Levels.Count > 0)
        {
            var before = f.Board();
            Assert.True(f.TapButton("Undo"));
            taken++;
            Assert.NotEqual(before, f.Board());
            Assert.True(taken <= moves, "more undos than moves");
        }
        Assert.Equal(moves, taken);
        Assert.Equal(Start.Select(t => t.ToList()).ToList(), f.Board());
        Assert.Equal(undos - taken, f.Game.UndoCount.Value);
    }

    public static TheoryData<SecondTap> Timings => new() { SecondTap.BeforeTheFirstLands, SecondTap.AfterTheFirstLanded };

    [Theory]
    [MemberData(nameof(Timings))]
    public void TwoOverlappingPoursGiveTwoUndosEachTakingBackOnePour(SecondTap second)
    {
        int[][] start = [[1, 1, 1], [2, 2, 2], [], []];
        var store = new MemoryStore();
        using var f = new PlayFixture(store).Level(6, start);
        store.SetInt("CurrentLevel", 5);
        store.SetInt("nUndo", 10);
        f.Start();
        // The order the layers land in: 'a' for the first pour (0 into 2), 'b' for the second (1 into 3).
        var landed = "";
        bool Watch()
        {
            while (landed.Count(c => c == 'a') < f.Tube(2).Waters.Count) landed += 'a';
            while (landed.Count(c => c == 'b') < f.Tube(3).Waters.Count) landed += 'b';
            return false;
        }
        f.TapTube(0);
        f.TapTube(2);
        if (second == SecondTap.AfterTheFirstLanded)
            f.RunUntil(() => Watch() || f.Tube(2).Waters.Count == 1, 6, "the first pour's first layer lands");
        f.TapTube(1);
        f.TapTube(3);
        f.RunUntil(() => Watch() || (f.Game.UndoButton.Interactable && f.Game.ActiveTubes.All(t => t.OwnPours.Count == 0)), 10, "the board settles");
        Assert.Equal([[], [], [1, 1, 1], [2, 2, 2]], f.Board());
        // The two pours' layers land in turn: each undo still takes back one whole pour.
        Assert.Matches("^a+b+a+", landed);

        Assert.Equal(2, f.Game.PreviousState.Levels.Count);
        Assert.True(f.TapButton("Undo"));
        Assert.Equal([[], [2, 2, 2], [1, 1, 1], []], f.Board());
        f.RunUntil(() => f.Game.UndoAvailable, 2, "undo is offered again");
        Assert.True(f.TapButton("Undo"));
        Assert.Equal(start.Select(t => t.ToList()).ToList(), f.Board());
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Equal(8, f.Game.UndoCount.Value);
    }

    private static readonly int[][] Level10 = [[1, 3, 3, 2], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], []];

    private static PlayFixture Level10Poured(MemoryStore store)
    {
        var f = new PlayFixture(store).Level(10, Level10);
        store.SetInt("CurrentLevel", 9);
        store.SetInt("nUndo", 10);
        f.Start();
        f.TapTube(0);
        f.TapTube(5);
        return f;
    }

    [Fact]
    public void APourLandingWhileTheExtraTubeIsPlacedHasASnapshotWithTheExtraTube()
    {
        // Frames from the pour's taps to its first layer, on a run of its own.
        var landsAt = 0;
        using (var dry = Level10Poured(new MemoryStore()))
            dry.RunUntil(() => dry.Tube(5).Waters.Count > 0 || ++landsAt < 0, 4, "the first layer lands");

        var store = new MemoryStore();
        using var f = Level10Poured(store);
        // The extra tube comes half a second after its tap and is placed a moment later: tapped so the layer lands in between.
        var tapAt = landsAt - (int)Math.Round((0.5 + GameController.PlaceDelay / 2) * 60) - 1;
        for (var i = 0; i < tapAt; i++) f.Host.RunFrame();
        Assert.True(f.TapButton("MoreTube"));
        f.RunUntil(() => f.Tube(5).Waters.Count > 0, 2, "the first layer lands");
        Assert.True(f.Game.IsPlacing, "the layer landed outside the placement");
        f.RunUntil(() => f.Game.UndoButton.Interactable && f.Game.ActiveTubes.All(t => t.OwnPours.Count == 0), 10, "the board settles");
        Assert.Equal(7, f.Game.ActiveTubes.Count);

        f.Restart();
        Assert.Equal(Level10.Length + 1, Assert.Single(f.Game.PreviousState.Levels).Tubes.Length);
        Assert.DoesNotContain(f.Messages(Vialora.Platform.Logging.LogType.Warning), m => m.Contains("undo history"));
        Assert.True(f.TapButton("Undo"));
        Assert.Equal([.. Level10.Select(t => t.ToList()), []], f.Board());
    }

    [Fact]
    public void AnExtraTubeTakenBeforeAPourLandsStoresNoSnapshotEqualToTheBoard()
    {
        int[][] level10 = [[1, 3, 3, 2], [4, 2, 2, 1], [3, 3, 1, 5], [4, 5, 1, 5], [4, 5, 4, 2], []];
        var store = new MemoryStore();
        using var f = new PlayFixture(store).Level(10, level10);
        store.SetInt("CurrentLevel", 9);
        store.SetInt("nUndo", 10);
        f.Start();
        f.TapTube(0);
        f.TapTube(5);
        var pour = f.Tube(0).OwnPours.Single();
        Assert.True(f.TapButton("MoreTube"));
        f.RunUntil(() => f.Game.ActiveTubes.Count == 7, 2, "the extra tube is placed");
        Assert.Equal(0, pour.Moved);
        Assert.NotEqual(Flat(LevelJson.ReadLevel(store.GetString("SavedLevel"), out _)!),
            LevelJson.ReadHistory(store.GetString("SavedUndo"), out _)!.Levels.Select(Flat).FirstOrDefault());
        f.Restart();
        Assert.Equal([.. level10.Select(t => t.ToList()), []], f.Board());
        Assert.Empty(f.Game.PreviousState.Levels);
    }
}
