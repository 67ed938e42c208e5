/*
 * Saves undo histories of chosen lengths through the real game, restarts it on the same store and
 * compares what comes back. Full blocks hold the older snapshots, block 1 the oldest, while
 * "SavedUndo" holds the newest remainder. Several tests change the stored text between the save
 * and the restart to show which blocks are rewritten and how damage is met.
 */
using Vialora.Platform.Logging;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>The undo history is stored in blocks counted from its oldest end; "SavedUndo" keeps its old form.</summary>
public class HistoryStoreTests
{
    private static readonly int[][] Start = [[1, 2], [2, 1], [], [1, 2]];
    private const int Block = GameController.HistoryBlock;

    // Distinct positions of the four-tube board, newest first.
    private static List<Level> History(int count, int seed = 0) =>
        Enumerable.Range(0, count).Select(i => new Level(Enumerable.Range(0, 4)
            .Select(j => new TubeDescriptor([(i + seed) / (1 << (2 * j)) % 4 + 1])).ToArray())).ToList();

    /// <summary>
    /// Nested lists let Assert.Equal compare two levels by content, tube by tube.
    /// </summary>
    private static List<List<int>> Flat(Level l) => l.Tubes.Select(t => t.Tubes.ToList()).ToList();

    /// <summary>
    /// Replaces the history of a freshly started game and saves it; the tests begin from this
    /// stored state.
    /// </summary>
    private static PlayFixture Saved(int count, int seed = 0)
    {
        var f = new PlayFixture().Level(1, Start).Start();
        // Snapshot i writes i + seed as base-4 digits, one per tube: 6 gives the colours 3, 2, 1,
        // 1.
        f.Game.PreviousState.Levels = History(count, seed);
        f.Game.SaveCurrentState();
        f.Host.RunFrame();
        return f;
    }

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
        // The remainder stays in the head and the quotient is the block count: 7 * Block + 5 gives
        // 5 snapshots and 7 blocks, exactly Block gives an empty head and 1 block.
        Assert.Equal(count % Block, head.Levels.Count);
        Assert.Equal(count / Block, f.Store.GetInt(GameController.HistoryBlocksKey));
        f.Restart();
        Assert.Equal(History(count).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
        Assert.Empty(f.Messages(LogType.Warning));
    }

    [Fact]
    public void AShorterHistoryLeavesNoOldBlocksBehind()
    {
        using var f = Saved(5 * Block);
        f.Game.PreviousState.Levels = History(Block + 3, seed: 9);
        f.Game.SaveCurrentState();
        f.Host.RunFrame();
        Assert.Equal(1, f.Store.GetInt(GameController.HistoryBlocksKey));
        // Block + 3 snapshots fill only block 1, so the keys of blocks 2 to 5 from the longer
        // history must be gone.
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
        // A snapshot added at the newest end lengthens the head from 2 to 3. Blocks are counted
        // from the oldest end, so block 1 keeps its content and needs no write.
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
        using var f = Saved(0);
        // Saved(0) left a block count of 0, so the whole list has to come from "SavedUndo" alone.
        f.Store.SetString("SavedUndo", LevelJson.Write(new ListLevel { Levels = History(3 * Block + 4) }));
        f.Host.RunFrame();
        f.Restart();
        Assert.Equal(History(3 * Block + 4).Select(Flat), f.Game.PreviousState.Levels.Select(Flat));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("short")]
    public void ABrokenBlockDropsTheHistoryWithAWarning(string fault)
    {
        using var f = Saved(2 * Block + 1);
        var key = GameController.HistoryBlockKey(2);
        // Block 2 is the newer of the two. It is removed, cut off in the middle of its JSON, or
        // replaced by valid JSON with 3 snapshots instead of a full block.
        if (fault == "missing") f.Store.DeleteKey(key);
        else if (fault == "garbage") f.Store.SetString(key, "{\"Levels\":[");
        else f.Store.SetString(key, LevelJson.Write(new ListLevel { Levels = History(3) }));
        f.Host.RunFrame();
        f.Restart();
        // The head and block 1 are still readable, yet they go too: with a gap between them, one
        // undo would jump over many moves.
        Assert.Empty(f.Game.PreviousState.Levels);
        Assert.Contains(f.Messages(LogType.Warning), m => m.StartsWith("saved undo history ignored"));
        Assert.Empty(f.Messages(LogType.Exception));
    }
}
