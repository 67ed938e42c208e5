using Vialora.Platform.Logging;

namespace Vialora.Platform.Tests.Engine;

/// <summary>The main-thread queue, and the single-instance parts each engine keeps for itself.</summary>
public sealed class EngineStateTests
{
    [Fact]
    public async Task PostsFromOtherThreadsRunOnTheMainThreadAtTheNextFrameInOrder()
    {
        using var f = new EngineFixture();
        var main = -1;
        var ran = new List<(int Value, int Thread, int Frame)>();
        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                var value = w * 1000 + i;
                f.Engine.MainThread.Post(() => ran.Add((value, Environment.CurrentManagedThreadId, f.Engine.Clock.FrameCount)));
            }
        })).ToArray();
        await Task.WhenAll(workers);
        Assert.Empty(ran);
        main = Environment.CurrentManagedThreadId; // the thread that steps the frames is the main thread
        f.Frames(1);

        Assert.Equal(400, ran.Count);
        Assert.All(ran, r => Assert.Equal((main, 1), (r.Thread, r.Frame)));
        for (var w = 0; w < 4; w++)
            Assert.Equal(Enumerable.Range(w * 1000, 100), ran.Where(r => r.Value / 1000 == w).Select(r => r.Value));
    }

    [Fact]
    public void APostFromACallbackWaitsAFrameAndAFailingOneIsLogged()
    {
        using var f = new EngineFixture();
        var frames = new List<int>();
        f.Engine.MainThread.Post(() => throw new InvalidOperationException("callback failed"));
        f.Engine.MainThread.Post(() =>
        {
            frames.Add(f.Engine.Clock.FrameCount);
            f.Engine.MainThread.Post(() => frames.Add(f.Engine.Clock.FrameCount));
        });
        f.Frames(3);
        Assert.Equal([1, 2], frames);
        Assert.Contains("callback failed", Assert.Single(f.Messages(LogType.Exception)));
    }

    private sealed class Board;

    [Fact]
    public void EachEngineFindsOnlyItsOwnPartsAndAPartLeavesOnlyIfStillTheOne()
    {
        using var f = new EngineFixture();
        using var g = new EngineFixture();
        var first = new Board();
        var second = new Board();
        f.Engine.Parts.Set(first);
        Assert.Same(first, f.Engine.Parts.Get<Board>());
        Assert.Null(g.Engine.Parts.Get<Board>());

        // A board that wakes while another is up keeps the first (the first one found stays); a set replaces it.
        Assert.Same(first, f.Engine.Parts.SetIfAbsent(second));
        f.Engine.Parts.Set(second);
        Assert.Same(second, f.Engine.Parts.Get<Board>());

        // The replaced board going away leaves the new one in place; the new one going away leaves none.
        f.Engine.Parts.Remove(first);
        Assert.Same(second, f.Engine.Parts.Get<Board>());
        f.Engine.Parts.Remove(second);
        Assert.Null(f.Engine.Parts.Get<Board>());
    }

    [Fact]
    public void EachEngineLogsToItsOwnLogger()
    {
        Logger first;
        using (var f = new EngineFixture())
        {
            first = f.Logger;
            f.Engine.Logger.Warning("to the first");
        }

        using var g = new EngineFixture();
        g.Engine.Logger.Warning("to the second");
        Assert.Equal(["to the first"], first.Snapshot().Select(e => e.Message));
        Assert.Equal(["to the second"], g.Messages(LogType.Warning));
    }
}
