using Vialora.Platform.Resources;

namespace Vialora.Platform.Audio;

/// <summary>
/// Stands in for a device that opens after the engine is made (the window opens while the scene is built):
/// silent until <see cref="Bind"/>, then everything goes to the real device.
/// </summary>
public sealed class LateAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _silent = new();
    private IAudioDevice? _device;

    public void Bind(IAudioDevice device) => _device = device;

    private IAudioDevice Target => _device ?? _silent;

    public bool Available => Target.Available;
    public int Play(AudioClip clip, float volume, bool loop) => Target.Play(clip, volume, loop);
    public void Stop(int voice) => Target.Stop(voice);
    public bool IsPlaying(int voice) => Target.IsPlaying(voice);
    public void Update(double unscaledTime) => Target.Update(unscaledTime);

    public void Dispose()
    {
        _device?.Dispose();
        _silent.Dispose();
    }
}
