using System.Text.Json;
using Vialora.Automation;
using Vialora.Play;
using Vialora.Remote;

namespace Vialora.Tests.Play;

/// <summary>
/// Two games in one process, each with its own store: pours, undos, remote values and dumps of one never show in
/// the other, whether the two are stepped in turn on one thread or each on a thread of its own.
/// </summary>
public sealed class TwoGamesTests
{
    private sealed record Game(PlayFixture Fixture, int Level, (int From, int To) Pour, List<List<int>> Start, List<List<int>> Poured);

    // Levels 6 and 8: no tutorial on either.
    private static Game Make(int level, int[][] start, (int, int) pour, int[][] poured)
    {
        var f = new PlayFixture().Level(level, start);
        f.Store.SetInt("CurrentLevel", level - 1);
        f.Store.SetInt("nUndo", 5);
        return new Game(f, level, pour, Flat(start), Flat(poured));
    }

    private static List<List<int>> Flat(int[][] board) => board.Select(t => t.ToList()).ToList();

    private static JsonElement Dump(PlayFixture f)
    {
        using var buffer = new MemoryStream();
        StateDump.Write(buffer, f.Engine, f.Host.Stats);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }

    private static List<List<int>> DumpedTubes(JsonElement dump) =>
        dump.GetProperty("play.tubes").EnumerateArray().Select(t => t.EnumerateArray().Select(c => c.GetInt32()).ToList()).ToList();

    // The script each game plays: start, pour, wait for the pour to settle, undo it.
    private static IEnumerable<Action> Steps(Game g)
    {
        var f = g.Fixture;
        yield return () => f.Start();
        yield return () =>
        {
            Assert.Equal(g.Start, f.Board());
            Assert.True(f.TapTube(g.Pour.From));
            Assert.True(f.TapTube(g.Pour.To));
        };
        yield return () => f.RunUntil(() => !f.Game.IsBusy && f.Game.UndoButton.Interactable && f.Game.ActiveTubes.All(t => !t.Busy), 10, "the pour settled");
        yield return () =>
        {
            Assert.Equal(g.Poured, f.Board());
            Assert.True(f.Store.HasKey("SavedLevel"));
            var dump = Dump(f);
            Assert.Equal(g.Level - 1, dump.GetProperty("play.level").GetInt32());
            Assert.Equal(g.Poured, DumpedTubes(dump));
            Assert.Equal(1, dump.GetProperty("play.history").GetInt32());
        };
        yield return () => Assert.True(f.TapButton("Undo"));
        yield return () => f.RunUntil(() => f.Game.ActiveTubes.All(t => !t.Busy), 10, "the undo settled");
        yield return () =>
        {
            Assert.Equal(g.Start, f.Board());
            Assert.Equal(0, Dump(f).GetProperty("play.history").GetInt32());
            Assert.Equal(4, f.Game.UndoCount.Value);
        };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_games_side_by_side_keep_their_boards_undos_stores_and_dumps_apart(bool ownThreads)
    {
        // One pour each, neither of which wins its board.
        var a = Make(6, [[1, 2], [2, 1], []], (0, 2), [[1], [2, 1], [2]]);
        var b = Make(8, [[3, 4], [4, 3], [], []], (1, 3), [[3, 4], [4], [], [3]]);
        using var fa = a.Fixture;
        using var fb = b.Fixture;

        if (ownThreads)
        {
            // Each game is stepped only by its own thread, as two hosts in one process would.
            var ta = Task.Factory.StartNew(() => { foreach (var s in Steps(a)) s(); }, TaskCreationOptions.LongRunning);
            var tb = Task.Factory.StartNew(() => { foreach (var s in Steps(b)) s(); }, TaskCreationOptions.LongRunning);
            await Task.WhenAll(ta, tb);
        }
        else
        {
            // One thread steps both in turn: each step of one game runs between two steps of the other.
            using var sa = Steps(a).GetEnumerator();
            using var sb = Steps(b).GetEnumerator();
            bool moreA = true, moreB = true;
            while (moreA || moreB)
            {
                if (moreA && (moreA = sa.MoveNext())) sa.Current();
                if (moreB && (moreB = sb.MoveNext())) sb.Current();
            }
        }

        // Each store holds its own game: its level, its board, its spent undo.
        Assert.Equal((5, 7), (fa.Store.GetInt("CurrentLevel"), fb.Store.GetInt("CurrentLevel")));
        Assert.Equal((4, 4), (fa.Store.GetInt("nUndo"), fb.Store.GetInt("nUndo")));
        Assert.NotEqual(fa.Store.GetString("SavedLevel"), fb.Store.GetString("SavedLevel"));

        // Each engine finds its own parts and its own remote values.
        Assert.Same(fa.Game, fa.Engine.Parts.Get<GameController>());
        Assert.Same(fb.Game, fb.Engine.Parts.Get<GameController>());
        Assert.NotSame(RemoteValues.Of(fa.Engine), RemoteValues.Of(fb.Engine));
        RemoteValues.Of(fa.Engine).DisplayBannerAdsValue = false;
        Assert.True(RemoteValues.Of(fb.Engine).DisplayBannerAdsValue);

        var (da, db) = (Dump(fa), Dump(fb));
        Assert.Equal((5, 7), (da.GetProperty("play.level").GetInt32(), db.GetProperty("play.level").GetInt32()));
        Assert.Equal(a.Start, DumpedTubes(da));
        Assert.Equal(b.Start, DumpedTubes(db));
        Assert.Equal(("LEVEL 6", "LEVEL 8"), (da.GetProperty("play.title").GetString(), db.GetProperty("play.title").GetString()));
    }
}
