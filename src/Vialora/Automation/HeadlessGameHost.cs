using Vialora.Platform;
using Vialora.Platform.Audio;
using Vialora.Platform.Hosting;

namespace Vialora.Automation;

/// <summary>The engine without a window: exact 1/60 s frames as fast as the machine allows.</summary>
internal sealed class HeadlessGameHost : IGameHost
{
    private readonly FrameStats _pending = new();
    private HeadlessHost? _host;

    public bool Headless => true;
    public IAudioDevice? Audio => null;
    public FrameStats Stats => _host?.Stats ?? _pending;
    public bool ShouldClose => false;

    public void Attach(Engine engine) => _host = new HeadlessHost(engine);

    public void RunFrame() => (_host ?? throw new InvalidOperationException("no engine attached")).RunFrame();

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
