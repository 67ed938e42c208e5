/*
 * Tests how the game's undo history goes into the key-value store and comes back. Most tests take
 * a fixture from Saved, which plays the four-tube board with a made-up history and saves it, then
 * change the store or the live history, restart the game and compare the snapshots read back with
 * the ones History built. MakePositions supplies those snapshots, and Flat turns them into plain
 * lists that can be compared. The newest count % Block snapshots are in "SavedUndo", the rest in
 * numbered blocks where block 1 is the oldest. Spoil damages one stored value for the tests of
 * broken input.
 */
using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>The undo history is stored in blocks counted from its oldest end; "SavedUndo" keeps its old form.</summary>
public class HistoryStoreTests
{
    /// <summary>
    /// Tubes list their layers bottom first, so pouring tube 0 into the empty tube 2 moves a single
    /// layer of colour 2. This field must stay above Positions: static initialisers run in textual
    /// order, and MakePositions reads it.
    /// </summary>
    private static readonly int[][] Start = [[1, 2], [2, 1], [], [1, 2]];
    private const int Block = GameController.HistoryBlock;

    // Positions of the four-tube board (its three layers of colour 1 and three of 2) other than the start, each once.
    private static readonly int[][][] Positions = MakePositions();

    /// <summary>
    /// Builds the pool that History slices by index, so seed + count must not exceed its length of
    /// 400. The order is fixed, which lets two calls with the same arguments give equal histories.
    /// </summary>
    private static int[][][] MakePositions()
    {
        // Every tube content of at most four layers of colours 1 and 2, bottom first.
        var tubes = new List<int[]> { Array.Empty<int>() };
        // The list grows while it is walked, which an index allows and a foreach would not. Each
        // tube shorter than four layers adds two longer ones: 1 + 2 + 4 + 8 + 16 = 31 contents.
        for (var i = 0; i < tubes.Count; i++)
            if (tubes[i].Length < 4) { tubes.Add([.. tubes[i], 1]); tubes.Add([.. tubes[i], 2]); }
        var positions = new List<int[][]>();
        foreach (var a in tubes)
            foreach (var b in tubes)
                foreach (var c in tubes)
                    foreach (var d in tubes)
                    {
                        int[][] p = [a, b, c, d];
                        var all = p.SelectMany(t => t).ToArray();
                        // Six layers with three of colour 1 leaves three of colour 2, the same
                        // layers as the start. A snapshot with other layers would be refused on
                        // reading, as the broken-history cases show.
                        if (all.Length != 6 || all.Count(x => x == 1) != 3) continue;
                        // The start is left out because a snapshot equal to the board is dropped
                        // on reading, which would make the counts come out short.
                        if (p.Zip(Start).All(z => z.First.SequenceEqual(z.Second))) continue;
                        positions.Add(p);
                        // Tube 0 varies slowest, so it is empty in the first 380 positions and
                        // neighbouring snapshots have tubes in common.
                        if (positions.Count == 400) return [.. positions];
                    }
        return [.. positions];
    }

    // Distinct positions of the four-tube board, newest first.
    private static List<Level> History(int count, int seed = 0) =>
        Enumerable.Range(seed, count).Select(i => new Level([.. Positions[i].Select(t => new TubeDescriptor([.. t]))])).ToList();

    /// <summary>
    /// Nested lists let Assert.Equal compare tube by tube and layer by layer, whatever equality
    /// Level itself has.
    /// </summary>
    private static List<List<int>> Flat(Level l) => l.Tubes.Select(t => t.Layers.ToList()).ToList();

    /// <summary>
    /// The history is put in place after the game has started, so it replaces what the start
    /// loaded, and is then saved. The frame after the save comes before anything looks at the store
    /// or restarts.
    /// </summary>
    private static PlayFixture Saved(int count, int seed = 0)
    {
        var f = new PlayFixture().Level(1, Start).Start();
        f.Game.PreviousState.Levels = History(count, seed);
        f.Game.SaveCurrentState();
        f.Host.RunFrame();
        return f;
    }

    /// <summary>
    /// The counts sit on both sides of a block's edge: Block - 1 is all head, Block is one block
    /// and an empty head, and Block + 1 is one block and a head of 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Block - 1)]
    [InlineData(Block)]
    [InlineData(Block + 1)]
    [InlineData(7 * Block + 5)]
    public void HistoryComesBackWholeAfterARestart(int count)
    {
        using var f = Saved(count);
        // The newest snapshots stay readable in the form "SavedUndo" always had.
        var head = LevelJson.ReadHistory(f.Store.GetString("SavedUndo"), out var problem)!;
        Assert.Null(problem);
        Assert.Equal(count % Block, head.Levels.Count);
        Assert.Equal(count / Block, f.Store.GetInt(GameController.HistoryBlocksKey));
        f.Restart();
        Assert.Equal(History(count).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
        Assert.Empty(f.Messages(LogType.Warning));
    }

    // The saved history is read after the first frame, or on first use before that: a quit in between loses none of it.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12)]
    public void AQuitSoonAfterAStartKeepsTheWholeSavedHistory(int frames)
    {
        // Three full blocks and a head of 2, so losing either the head or the blocks would show.
        const int count = 3 * Block + 2;
        using var f = Saved(count);
        f.Restart(frames);
        f.Restart();
        Assert.Equal(History(count).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
        Assert.Empty(f.Messages(LogType.Warning));
    }

    [Fact]
    public void APourRightAfterAStartGoesOnTopOfTheWholeSavedHistory()
    {
        const int count = 3 * Block + 2;
        using var f = Saved(count);
        f.Restart();
        Assert.True(f.TapTube(0));
        Assert.True(f.TapTube(2));
        f.RunUntil(() => f.Board()[2].Count == 1 && f.Game.UndoAvailable, what: "the pour to land");
        f.Restart();
        // The pour puts the position before it on top as one new snapshot; everything below must
        // still be the saved history.
        Assert.Equal(count + 1, f.Game.PreviousState.Levels.Count);
        Assert.Equal(History(count).Select(Flat), f.Game.PreviousState.Levels.Skip(1).Select(Flat));
    }

    // A read history shares the tubes a move left alone between neighbouring snapshots; undo still gives back each
    // position exactly, and the snapshots' stored form is unchanged.
    [Fact]
    public void ARestoredHistoryUndoesToEachSavedPositionInTurn()
    {
        // A head of 6 and one full block, so both the sharing check and the eight undos below
        // cross from one to the other.
        const int count = Block + 6;
        using var f = Saved(count);
        // Set before the restart, because the number of undos is read from the store at the start.
        f.Store.SetInt("nUndo", 50);
        f.Restart();
        var read = f.Game.PreviousState.Levels;
        var shared = 0;
        for (var i = 1; i < read.Count; i++)
            for (var t = 0; t < read[i].Tubes.Length; t++)
                if (read[i].Tubes[t].Layers.AsSpan().SequenceEqual(read[i - 1].Tubes[t].Layers))
                {
                    Assert.Same(read[i - 1].Tubes[t], read[i].Tubes[t]);
                    shared++;
                }
        // Keeps the loop from passing without checking much. The always empty tube 0 gives only
        // count - 1 matches, so other tubes must be shared too.
        Assert.True(shared > count, $"{shared} tubes shared");
        var expected = History(count);
        for (var i = 0; i < 8; i++)
        {
            Assert.True(f.TapButton("Undo"), $"undo {i}");
            // Waits until the snapshot has left the history and undo is offered again, so that the
            // next tap is not lost.
            f.RunUntil(() => f.Game.PreviousState.Levels.Count == count - i - 1 && f.Game.UndoAvailable, what: $"undo {i}");
            Assert.Equal(Flat(expected[i]), f.Board());
        }
        f.Restart();
        Assert.Equal(expected.Skip(8).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
    }

    // Pours made on top of a restored history go on the history with the tubes they left alone shared too; undoing them
    // and the restored snapshots under them walks back through the same positions.
    [Fact]
    public void PoursOnARestoredHistoryUndoBackThroughIt()
    {
        using var f = Saved(3);
        f.Store.SetInt("nUndo", 50);
        f.Restart();
        var start = f.Board();
        f.TapTube(0);
        f.TapTube(2);
        f.Wait(4);
        // The board is now [[1], [2,1], [2], [1,2]]; the second pour makes it [[1], [2,1], [2,2],
        // [1]].
        var afterFirst = f.Board();
        f.TapTube(3);
        f.TapTube(2);
        f.Wait(4);
        var history = f.Game.PreviousState.Levels;
        // Three restored snapshots and one for each pour. Neither pour touches tube 1, so the two
        // newest snapshots must hold the same object for it.
        Assert.Equal(5, history.Count);
        Assert.Same(history[1].Tubes[1], history[0].Tubes[1]);
        List<List<int>>[] back = [afterFirst, start, Flat(History(3)[0])];
        foreach (var board in back)
        {
            f.TapButton("Undo");
            f.Wait(1);
            Assert.Equal(board, f.Board());
        }
        Assert.Equal(2, f.Game.PreviousState.Levels.Count);
    }

    /// <summary>
    /// Five blocks shrink to one block and a head of 3. Blocks 2 to 5 must be deleted from the
    /// store, not just left out of the count.
    /// </summary>
    [Fact]
    public void AShorterHistoryLeavesNoOldBlocksBehind()
    {
        using var f = Saved(5 * Block);
        f.Game.PreviousState.Levels = History(Block + 3, seed: 9);
        f.Game.SaveCurrentState();
        f.Host.RunFrame();
        Assert.Equal(1, f.Store.GetInt(GameController.HistoryBlocksKey));
        for (var b = 2; b <= 5; b++) Assert.False(f.Store.HasKey(GameController.HistoryBlockKey(b)));
        f.Restart();
        Assert.Equal(History(Block + 3, seed: 9).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
    }

    [Fact]
    public void ASaveRewritesOnlyTheBlocksThatChanged()
    {
        using var f = Saved(3 * Block + 2);
        // Same content, written differently: a rewrite would replace the text.
        var key = GameController.HistoryBlockKey(1);
        var spaced = f.Store.GetString(key).Replace(",", ", ");
        f.Store.SetString(key, spaced);
        // The new snapshot only takes the head from 2 to 3. Blocks counted from the newest end
        // would all shift by one here and need rewriting.
        f.Game.PreviousState.Levels.Insert(0, History(1, seed: 77)[0]);
        f.Game.SaveCurrentState();
        f.Host.RunFrame();
        Assert.Equal(spaced, f.Store.GetString(key));
        f.Restart();
        Assert.Equal(3 * Block + 3, f.Game.PreviousState.Levels.Count);
    }

    [Fact]
    public void AHistoryStoredWhole_AsOlderVersionsDid_IsRead()
    {
        // Starting from an empty history means no block keys exist beside the one long list
        // written next.
        using var f = Saved(0);
        f.Store.SetString("SavedUndo", LevelJson.Write(new ListLevel { Levels = History(3 * Block + 4) }));
        f.Host.RunFrame();
        f.Restart();
        Assert.Equal(History(3 * Block + 4).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
    }

    [Fact]
    public void BlocksWithoutTheirNumbers_AsEarlierVersionsWroteThem_AreRead()
    {
        using var f = Saved(Stored);
        foreach (var key in (string[])["SavedUndo", .. BlockKeys(f.Store)])
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(f.Store.GetString(key))!.AsObject();
            // Fails if a stored text has neither field, since the test would then have removed
            // nothing and proved nothing.
            Assert.True(node.Remove("Blocks") || node.Remove("Block"));
            f.Store.SetString(key, node.ToJsonString());
        }
        f.Host.RunFrame();
        f.Restart();
        Assert.Equal(History(Stored).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
        Assert.Empty(f.Messages(LogType.Warning));
    }

    [Fact]
    public void SnapshotsEqualToTheBoard_AsEarlierVersionsCouldStore_AreDroppedOnReading()
    {
        using var f = Saved(0);
        var board = new Level([.. Start.Select(t => new TubeDescriptor([.. t]))]);
        // Two copies in a row at the newest end, so dropping only the first would not be enough.
        f.Store.SetString("SavedUndo", LevelJson.Write(new ListLevel { Levels = [board, board, .. History(3)] }));
        f.Host.RunFrame();
        f.Restart();
        Assert.Equal(History(3).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
    }

    // A history of a head of 5 and two blocks; each fault, the snapshots still read (newest first) and the key named.
    private const int Stored = 2 * Block + 5;

    /// <summary>
    /// Reading goes from the head to block 2 to block 1 and stops at the fault, so the number kept
    /// is what lies before it. A bad snapshot at index 4 of block 2 keeps 5 + 4 = 9, while a block
    /// that is unreadable, short or out of place gives nothing. A wrong count loses no snapshots
    /// and only warns.
    /// </summary>
    public static TheoryData<string, int, string> Faults => new()
    {
        { "head: a colour the level does not have", 2, "SavedUndo" },
        { "head: a layer too many", 2, "SavedUndo" },
        { "head: garbage", 0, "SavedUndo" },
        { "block 2: a tube too many", 5, "SavedUndo.2" },
        { "block 2: five layers", 5 + 4, "SavedUndo.2" },
        { "block 2: garbage", 5, "SavedUndo.2" },
        { "block 2: missing", 5, "SavedUndo.2" },
        { "block 1: a colour the level does not have", 5 + Block + 10, "SavedUndo.1" },
        { "block 1: short", 5 + Block, "SavedUndo.1" },
        { "blocks swapped", 5, "SavedUndo.2" },
        { "count: missing", Stored, GameController.HistoryBlocksKey },
        { "count: 0", Stored, GameController.HistoryBlocksKey },
        { "count: 1", Stored, GameController.HistoryBlocksKey },
        { "count: 9", Stored, GameController.HistoryBlocksKey },
    };

    /// <summary>
    /// Faults are matched by their exact text, so a new row in Faults needs a case here unless it
    /// has the form "count: " and a number, which the default branch parses.
    /// </summary>
    private static void Spoil(Vialora.Platform.Storage.MemoryStore store, string fault)
    {
        var head = "SavedUndo";
        var b1 = GameController.HistoryBlockKey(1);
        var b2 = GameController.HistoryBlockKey(2);
        var count = GameController.HistoryBlocksKey;
        void Edit(string key, Action<System.Text.Json.Nodes.JsonArray> change)
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(store.GetString(key))!;
            change(node["Levels"]!.AsArray());
            store.SetString(key, node.ToJsonString());
        }
        // In the stored form a level's "Tubes" is an array of objects, and each of those holds its
        // layers in a "Tubes" array of its own.
        static System.Text.Json.Nodes.JsonArray Tubes(System.Text.Json.Nodes.JsonArray levels, int i) => levels[i]!["Tubes"]!.AsArray();
        // Takes the first tube that has layers, because callers overwrite its element 0 and an
        // empty tube has none.
        static System.Text.Json.Nodes.JsonArray Layers(System.Text.Json.Nodes.JsonArray levels, int i) =>
            Tubes(levels, i).Select(t => t!["Tubes"]!.AsArray()).First(l => l.Count > 0);
        switch (fault)
        {
            case "head: a colour the level does not have": Edit(head, l => Layers(l, 2)[0] = 3); break;
            // Picks a tube with room, so no tube goes over four layers and only the board's total,
            // now seven, is wrong.
            case "head: a layer too many": Edit(head, l => Tubes(l, 2).Select(t => t!["Tubes"]!.AsArray()).First(x => x.Count < 4).Add(1)); break;
            case "head: garbage": store.SetString(head, "{\"Levels\":["); break;
            case "block 2: a tube too many": Edit(b2, l => Tubes(l, 0).Add(System.Text.Json.Nodes.JsonNode.Parse("{\"Tubes\":[]}"))); break;
            case "block 2: five layers": Edit(b2, l => { var t = Tubes(l, 4); t[0] = System.Text.Json.Nodes.JsonNode.Parse("{\"Tubes\":[1,1,1,2,2]}"); }); break;
            case "block 2: garbage": store.SetString(b2, "{\"Levels\":["); break;
            case "block 2: missing": store.DeleteKey(b2); break;
            case "block 1: a colour the level does not have": Edit(b1, l => Layers(l, 10)[0] = 3); break;
            case "block 1: short": store.SetString(b1, LevelJson.Write(new ListLevel { Levels = History(3) })); break;
            case "blocks swapped":
                var one = store.GetString(b1);
                store.SetString(b1, store.GetString(b2));
                store.SetString(b2, one);
                break;
            case "count: missing": store.DeleteKey(count); break;
            default: store.SetInt(count, int.Parse(fault["count: ".Length..])); break;
        }
    }

    /// <summary>
    /// The dot in the prefix leaves out the head's own key, "SavedUndo".
    /// </summary>
    private static List<string> BlockKeys(Vialora.Platform.Storage.MemoryStore store) =>
        store.All().Select(p => p.Key).Where(k => k.StartsWith("SavedUndo.")).Order().ToList();

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenHistoryKeepsWhatIsNewerThanTheFaultAndNamesItsKey(string fault, int kept, string key)
    {
        using var f = Saved(Stored);
        Spoil(f.Store, fault);
        f.Host.RunFrame();
        f.Restart();
        Assert.Equal(History(Stored).Take(kept).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
        // The quotes are part of the match: without them "SavedUndo" would also be found in a
        // warning about "SavedUndo.2".
        Assert.Single(f.Messages(LogType.Warning), m => m.Contains($"\"{key}\""));
        Assert.Empty(f.Messages(LogType.Exception));

        // The next save leaves no block behind that the history does not use, and what it stores reads clean.
        f.Game.SaveCurrentState();
        f.Host.RunFrame();
        // With 5 kept no block key may remain; with 5 + Block kept, only block 1.
        Assert.Equal(Enumerable.Range(1, kept / Block).Select(GameController.HistoryBlockKey).Order(), BlockKeys(f.Store));
        Assert.Equal(kept / Block, f.Store.GetInt(GameController.HistoryBlocksKey));
        var warnings = f.Messages(LogType.Warning).Count();
        f.Restart();
        Assert.Equal(kept, f.Game.PreviousState.Levels.Count);
        // An unchanged number of warnings across the restart shows that the second read found
        // nothing to report.
        Assert.Equal(warnings, f.Messages(LogType.Warning).Count());
    }

    /// <summary>
    /// A loop or an allocation sized by the stored count would not finish or would run out of
    /// memory here. Without a saved board the history has nothing to belong to, so it is dropped
    /// with its blocks, but the undo count of 7 stays.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, true)]
    [InlineData(int.MaxValue, false)]
    [InlineData(500_000_000, true)]
    [InlineData(500_000_000, false)]
    public void AHugeStoredBlockCountIsReadAsTheBlocksTheStoreHolds(int count, bool savedBoard)
    {
        using var f = Saved(Block + 3);
        f.Store.SetInt(GameController.HistoryBlocksKey, count);
        f.Store.SetInt("nUndo", 7);
        if (!savedBoard) f.Store.DeleteKey("SavedLevel");
        f.Host.RunFrame();
        f.Restart();
        Assert.Equal(7, f.Game.UndoCount.Value);
        Assert.Contains(f.Messages(LogType.Warning), m => m.Contains($"\"{GameController.HistoryBlocksKey}\" {count}"));
        Assert.Empty(f.Messages(LogType.Exception));
        Assert.Equal(savedBoard ? Block + 3 : 0, f.Game.PreviousState.Levels.Count);
        if (!savedBoard) Assert.Empty(BlockKeys(f.Store));

        // A pour and its save end, with the count the history has.
        f.TapTube(0);
        f.TapTube(2);
        f.RunUntil(() => f.Game.UndoButton.Interactable, 6, "the pour settles");
        // Both cases reach the same board, since a level begun afresh starts from the position
        // that was saved.
        Assert.Equal([[1], [2, 1], [2], [1, 2]], f.Board());
        // With the saved board the history is now Block + 4 long, which is one block; without it,
        // it is the single new snapshot, which stays in the head.
        Assert.Equal(savedBoard ? 1 : 0, f.Store.GetInt(GameController.HistoryBlocksKey));
        Assert.Equal(savedBoard ? [GameController.HistoryBlockKey(1)] : [], BlockKeys(f.Store));
    }
}
