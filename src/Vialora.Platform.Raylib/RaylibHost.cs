using Vialora.Platform.Audio;
using Vialora.Platform.Hosting;

namespace Vialora.Platform.Raylib;

/// <summary>The game window: opens it, feeds input to the engine, draws the scene, presents at 60 fps.</summary>
public sealed class RaylibHost : IDisposable
{
    private RaylibHost() { }

    /// <summary>Opens the window (and the audio device, or silence). Null with a reason when no window can be had.</summary>
    public static RaylibHost? TryOpen(out string error)
    {
        error = "window backend not built yet";
        return null;
    }

    /// <summary>Raylib's audio, or silence when no device opens.</summary>
    public IAudioDevice Audio { get; private set; } = new SilentAudioDevice();

    public FrameStats Stats { get; } = new();

    public bool ShouldClose => true;

    /// <summary>Binds the engine whose scene the window shows and whose input it feeds.</summary>
    public void Attach(Engine engine) { }

    /// <summary>One real frame: input, engine step with the real frame time, draw, present.</summary>
    public void RunFrame() { }

    /// <summary>Writes what the window shows as a PNG at <paramref name="path"/>.</summary>
    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
