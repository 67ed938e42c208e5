using Vialora.Platform.Logging;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Tests.Engine;

/// <summary>The main-thread queue, and the clean class-wide state every new engine starts from.</summary>
[Collection(EngineCollection.Name)]
public sealed class EngineStateTests
{
    private static class Flag
    {
        public static int Value;

        static Flag() => ClassState.Register(static () => Value = 0);

        public static void Touch() { }
    }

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

    [Fact]
    public void ANewEngineStartsFromCleanClassWideState()
    {
        Flag.Touch();
        Logger first;
        using (var f = new EngineFixture())
        {
            Flag.Value = 7;
            first = f.Logger;
            f.Engine.Logger.Warning("to the first");
        }
        Assert.Equal(7, Flag.Value); // nothing resets between games, only at the start of one

        using var g = new EngineFixture();
        Assert.Equal(0, Flag.Value);
        g.Engine.Logger.Warning("to the second");
        Assert.Equal(["to the first"], first.Snapshot().Select(e => e.Message));
        Assert.Equal(["to the second"], g.Messages(LogType.Warning));
    }
}
