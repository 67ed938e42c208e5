using Vialora.Platform.Resources;

namespace Vialora.Platform.Audio;

/// <summary>
/// Stands in for a device that opens after the engine is made (the window opens while the scene is built, and the
/// audio device after the first frame): silent until <see cref="Bind"/>, then everything goes to the real device.
/// Voices played before the device came end with the silence (they read as not playing, so what wants its loop
/// plays it again), and a voice of the device's own never takes one of their numbers.
/// </summary>
public sealed class LateAudioDevice : IAudioDevice
{
    private readonly SilentAudioDevice _silent = new();
    private IAudioDevice? _device;
    // Voices up to this number were the silent device's.
    private int _silentVoices;
    private int _lastSilent;

    public void Bind(IAudioDevice device)
    {
        _silentVoices = _lastSilent;
        _device = device;
    }

    public bool Available => _device?.Available ?? _silent.Available;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_device == null) return _lastSilent = Math.Max(_lastSilent, _silent.Play(clip, volume, loop));
        return _device.Play(clip, volume, loop) + _silentVoices;
    }

    public void Stop(int voice)
    {
        if (_device == null) _silent.Stop(voice);
        else if (voice > _silentVoices) _device.Stop(voice - _silentVoices);
    }

    public bool IsPlaying(int voice) =>
        _device == null ? _silent.IsPlaying(voice) : voice > _silentVoices && _device.IsPlaying(voice - _silentVoices);

    public void Update(double unscaledTime)
    {
        if (_device == null) _silent.Update(unscaledTime);
        else _device.Update(unscaledTime);
    }

    public void Dispose()
    {
        _device?.Dispose();
        _silent.Dispose();
    }
}
