using Vialora.Platform.Audio;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;

namespace Vialora.Tube;

/// <summary>The game's sounds: the shared pouring loop and the one-shot cues. Callers check the sound setting.</summary>
public sealed class AudioManager : Component
{
    public AudioSource MusicSource = null!;
    public AudioSource AudioSource = null!;
    public AudioClip? Win;
    public AudioClip? Filled;
    public float VolumeWin = 1f;
    public float VolumeFilled = 1f;

    /// <summary>Every operation called, with the game time, oldest first.</summary>
    public List<(string Op, double Time)> Calls { get; } = new();

    protected override void Awake() => Engine.Parts.Set(this);

    // The operation names are the dump's, written out so they stay when a method is renamed.
    private void Record(string op) => Calls.Add((op, GameObject.Engine.Clock.Time));

    public void StartPouringMusic()
    {
        Record("StartPouringMusic");
        if (!MusicSource.IsPlaying) MusicSource.Play();
    }

    public void StopPouringMusic()
    {
        Record("StopPouringMusic");
        MusicSource.Stop();
    }

    public void PlaySoundFilled()
    {
        Record("PlaySoundFilled");
        AudioSource.PlayOneShot(Filled, VolumeFilled);
    }

    public void PlaySoundWin()
    {
        Record("PlaySoundWin");
        AudioSource.PlayOneShot(Win, VolumeWin);
    }
}
