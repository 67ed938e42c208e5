namespace Vialora.Platform.Services;

/// <summary>
/// A service that takes part in the engine's life. All hooks run on the main thread:
/// <see cref="Attach"/> once when the engine is made, <see cref="Tick"/> at the start of every frame,
/// <see cref="Quit"/> after the quit hooks ran and the store was committed.
/// </summary>
public interface IEngineService
{
    void Attach(Engine engine) { }
    void Tick() { }
    void Quit() { }
}
