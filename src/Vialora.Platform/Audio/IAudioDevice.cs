using Vialora.Platform.Resources;

namespace Vialora.Platform.Audio;

/// <summary>Plays clips. Main thread only. Voice ids are never reused within a run.</summary>
public interface IAudioDevice : IDisposable
{
    bool Available { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame by the host.</summary>
    void Update(double unscaledTime);
}
