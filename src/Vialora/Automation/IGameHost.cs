using Vialora.Platform;
using Vialora.Platform.Audio;
using Vialora.Platform.Hosting;

namespace Vialora.Automation;

/// <summary>What the runner needs of a host, window or none. Main thread only.</summary>
internal interface IGameHost : IDisposable
{
    /// <summary>True for fixed 1/60 s frames with no window.</summary>
    bool Headless { get; }

    /// <summary>The audio the engine should use; null for silence.</summary>
    IAudioDevice? Audio { get; }

    FrameStats Stats { get; }

    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    void Attach(Engine engine);

    /// <summary>One frame: input, engine step, draw.</summary>
    void RunFrame();

    /// <summary>False when nothing was written (no window, or the write failed).</summary>
    bool SaveScreenshot(string path);
}
