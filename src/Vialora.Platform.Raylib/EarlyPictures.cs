namespace Vialora.Platform.Raylib;

/// <summary>
/// Decoding of the first scene's pictures, started on any thread as soon as the scene exists, so that it runs
/// while the window is still opening. Hand it to <see cref="RaylibHost.TryOpen"/>.
/// </summary>
public sealed class EarlyPictures
{
    public EarlyPictures()
    {
        try { RaylibHost.SetLogLevel(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No raylib: the window reports it when it tries to open.
        }
    }

    internal TextureCache Cache { get; } = new();

    /// <summary>Call once, before the window's first frame, from the thread that built the scene.</summary>
    public void Start(Engine engine) => SceneRenderer.Prefetch(engine, Cache);

    /// <summary>No window after all: frees the decoded images (waits for the decodes). Not after <see cref="Start"/> is still running.</summary>
    public void Discard() => Cache.Dispose();
}
