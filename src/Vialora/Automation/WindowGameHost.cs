using Vialora.Platform;
using Vialora.Platform.Audio;
using Vialora.Platform.Hosting;
using Vialora.Platform.Raylib;

namespace Vialora.Automation;

/// <summary>The game window, at real speed.</summary>
internal sealed class WindowGameHost(RaylibHost host) : IGameHost
{
    /// <summary>The display is tried from now on, while the rest of the start goes on.</summary>
    public static void BeginOpening() => RaylibHost.BeginOpening();

    public static WindowGameHost? TryOpen(out string error, EarlyPictures? early = null, string? cacheDir = null, Func<bool>? stopped = null)
    {
        var host = RaylibHost.TryOpen(out error, early, cacheDir, stopped);
        return host == null ? null : new WindowGameHost(host);
    }

    public bool Headless => false;
    public IAudioDevice? Audio => host.Audio;
    public FrameStats Stats => host.Stats;
    public bool ShouldClose => host.ShouldClose;

    public void Attach(Engine engine) => host.Attach(engine);
    public void RunFrame() => host.RunFrame();
    public bool SaveScreenshot(string path) => host.SaveScreenshot(path);
    public void Dispose() => host.Dispose();
}
