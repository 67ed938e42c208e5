using Vialora.Platform.Hosting;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests.Engine;

/// <summary>A bare engine with a headless host at fixed 1/60 s frames.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Engine = new Platform.Engine(new MemoryStore(), new ResourceStore(Path.GetTempPath()), null, Logger);
        Host = new HeadlessHost(Engine);
    }

    public Logger Logger { get; } = new();
    public Platform.Engine Engine { get; }
    public HeadlessHost Host { get; }

    public void Frames(int n) => Host.RunFrames(n);

    public List<string> Messages(LogType type) => [.. Logger.Snapshot().Where(e => e.Type == type).Select(e => e.Message)];

    public void Dispose() => Engine.Dispose();
}
