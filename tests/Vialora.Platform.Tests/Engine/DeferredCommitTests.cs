using Vialora.Platform.Hosting;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests.Engine;

/// <summary>The first frame's commit may wait for its present, but it must happen, and only that frame's may wait.</summary>
public sealed class DeferredCommitTests
{
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryStore _inner = new();
        public int Commits { get; private set; }
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public IReadOnlyList<KeyValuePair<string, object>> All() => _inner.All();
        public EventOutbox Outbox => _inner.Outbox;
        public void Commit() => Commits++;
        public void Dispose() { }
    }

    [Fact]
    public void OnlyTheNextStepWaitsAndTheWaitingCommitIsMadeWhenAsked()
    {
        var store = new CountingStore();
        using var engine = new Platform.Engine(store, new ResourceStore(Path.GetTempPath()), null, new Logger());
        var host = new HeadlessHost(engine);

        engine.DeferNextCommit();
        host.RunFrames(1);
        Assert.Equal(0, store.Commits);
        engine.CommitDeferred();
        Assert.Equal(1, store.Commits);

        // The frames after it commit as always.
        host.RunFrames(2);
        Assert.Equal(3, store.Commits);
    }
}
