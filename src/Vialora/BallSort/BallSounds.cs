using Vialora.Platform.Audio;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Ui;

namespace Vialora.BallSort;

/// <summary>The screen's cues: a chime for a completed tube, a fanfare for a solved level; silent when sound is off.</summary>
public sealed class BallSounds : Component
{
    public AudioSource Source = null!;
    public AudioClip? FilledClip;
    public AudioClip? WinClip;

    /// <summary>Cues played, with the game time, oldest first.</summary>
    public List<(string Cue, double Time)> Played { get; } = new();

    protected override void Awake() => Engine.Parts.Set(this);

    public void Filled() => Play("filled", FilledClip, 0.8f);

    public void Win() => Play("win", WinClip, 0.9f);

    private void Play(string cue, AudioClip? clip, float volume)
    {
        if (!GameSetting.GetSound(Engine)) return;
        Played.Add((cue, GameObject.Engine.Clock.Time));
        Source.PlayOneShot(clip, volume);
    }
}
