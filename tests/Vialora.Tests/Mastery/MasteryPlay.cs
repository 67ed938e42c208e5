using Vialora.Levels;
using Vialora.Mastery;
using Vialora.Platform.Services;
using Vialora.Platform.Timing;
using Vialora.Tests.Play;

namespace Vialora.Tests.Mastery;

/// <summary>Steps shared by the level list and daily puzzle tests, on the real play screen.</summary>
internal static class MasteryPlay
{
    public static MasteryController Controller(PlayFixture f) =>
        f.Game.GameObject.Parent!.GetComponentInChildren<MasteryController>() ?? throw new InvalidOperationException("no mastery controller");

    public static Func<GameServices> At(DateTime local) => () => new GameServices { WallClock = WallClock.StartingAt(local) };

    /// <summary>Waits until the board is laid out and no tube is away.</summary>
    public static void Settle(PlayFixture f) =>
        f.RunUntil(() => !f.Game.IsPlacing && f.Game.ActiveTubes.Count == f.Game.TubeCount && f.Game.ActiveTubes.All(t => !t.Busy), 10, "the board at rest");

    public static void Pour(PlayFixture f, int from, int to)
    {
        Settle(f);
        f.TapTube(from);
        f.TapTube(to);
        f.RunUntil(() => f.Game.ActiveTubes.Count <= Math.Max(from, to) || f.Game.ActiveTubes.All(t => !t.Busy), 10, "the pour ends");
    }

    /// <summary>Plays a shortest solution of the board shown; the last pour's win may replace the board.</summary>
    public static int Solve(PlayFixture f)
    {
        Settle(f);
        var solution = BoardSolver.SolveShortest(f.Board().Select(t => (IReadOnlyList<int>)t).ToList());
        Assert.True(solution.IsSolved, "the board has a solution");
        foreach (var m in solution.Moves) Pour(f, m.From, m.To);
        return solution.Moves.Count;
    }

    /// <summary>A replay's or the daily's win: the praise shows over the won board, and its Next goes back to the list.</summary>
    public static void LeaveWin(PlayFixture f)
    {
        f.RunUntil(() => f.Game.Win.ActiveSelf, 5, "the praise over the won board");
        Assert.NotNull(Controller(f).SessionKind);
        f.RunUntil(() => f.TapButton("Next"), 5, "the praise's Next");
        // Next leaves once the win is scored, and a daily's par is searched on a worker: wait in real time too.
        f.RunUntilServices(() => Controller(f).SessionKind == null, "Next leaves the won board");
        Assert.False(f.Game.Win.ActiveSelf);
        Assert.True(Controller(f).List.Shown, "the list shows the score");
    }

    /// <summary>The keys a replay must leave as they were: the board, its history, its extra tubes, the undo supply and the pour count.</summary>
    public static SortedDictionary<string, object> LevelKeys(PlayFixture f)
    {
        var keys = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in f.Store.All())
            if (key is "SavedLevel" or "SavedUndoBlocks" or "MoreTube" or "nUndo" or LevelAttempt.PoursKey || key.StartsWith("SavedUndo", StringComparison.Ordinal))
                keys[key] = value;
        return keys;
    }
}
