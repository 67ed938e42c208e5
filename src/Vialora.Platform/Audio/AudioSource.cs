using Vialora.Platform.Resources;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Audio;

/// <summary>A sound source in the scene: one main clip (optionally looping) and overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    private int _voice;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    private IAudioDevice Device => GameObject.Engine.Audio;

    public bool IsPlaying => _voice != 0 && Device.IsPlaying(_voice);

    public void Play()
    {
        Stop();
        if (Clip != null) _voice = Device.Play(Clip, Volume, Loop);
    }

    public void Stop()
    {
        if (_voice != 0) Device.Stop(_voice);
        _voice = 0;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null) Device.Play(clip, Volume * volumeScale, false);
    }

    protected internal override void OnDisable() => Stop();
}
