using Raylib_cs;
using Vialora.Platform.Audio;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Sound through raylib: one-shots as aliases of a clip's sound (so they overlap), loops as music streams.
/// Main thread only; <see cref="Open"/> falls back to silence when there is no device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private readonly List<AudioClip> _loaded = new();
    private int _next;
    private bool _closed;

    private RaylibAudioDevice() { }

    /// <summary>The log of the engine that plays through this device; set when the window is attached.</summary>
    internal Logger? Log { get; set; }

    /// <summary>Raylib's audio, or silence with the reason in <paramref name="warning"/> when no device opens.</summary>
    public static IAudioDevice Open(out string? warning)
    {
        warning = null;
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice();
        RL.CloseAudioDevice();
        warning = "no audio device: the game runs silent";
        return new SilentAudioDevice();
    }

    public bool Available => !_closed;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++_next;
        if (_closed) return id;
        var v = Math.Clamp(volume, 0f, 1f);
        if (loop)
        {
            var music = RL.LoadMusicStream(clip.File);
            if (!RL.IsMusicValid(music)) return Refuse(clip, id);
            music.Looping = true;
            RL.SetMusicVolume(music, v);
            RL.PlayMusicStream(music);
            _voices[id] = new Voice(music);
        }
        else
        {
            if (SoundOf(clip) is not { } sound) return Refuse(clip, id);
            var alias = RL.LoadSoundAlias(sound);
            RL.SetSoundVolume(alias, v);
            RL.PlaySound(alias);
            _voices[id] = new Voice(alias);
        }
        return id;
    }

    // An unplayable clip still gets an id (never reused), it just is not playing.
    private int Refuse(AudioClip clip, int id)
    {
        if (clip.Native == null) Log?.Warning($"sound {clip.Path} could not be played");
        clip.Native ??= Unplayable.Instance;
        return id;
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (clip.Native is Sound s) return s;
        if (clip.Native != null) return null;
        var sound = RL.LoadSound(clip.File);
        if (!RL.IsSoundValid(sound)) return null;
        clip.Native = sound;
        _loaded.Add(clip);
        return sound;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.Release();
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void Update(double unscaledTime)
    {
        if (_closed) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
            if (!v.Tick()) _ended.Add(id);
        foreach (var id in _ended) Stop(id);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var v in _voices.Values) v.Release();
        _voices.Clear();
        foreach (var clip in _loaded)
        {
            if (clip.Native is Sound s) RL.UnloadSound(s);
            clip.Native = null;
        }
        _loaded.Clear();
        RL.CloseAudioDevice();
    }

    private sealed class Unplayable
    {
        public static readonly Unplayable Instance = new();
    }

    private sealed class Voice
    {
        private readonly Music _music;
        private readonly Sound _alias;
        private readonly bool _isMusic;

        public Voice(Music music) { _music = music; _isMusic = true; }
        public Voice(Sound alias) => _alias = alias;

        /// <summary>Feeds a stream; false once a one-shot has finished.</summary>
        public bool Tick()
        {
            if (!_isMusic) return RL.IsSoundPlaying(_alias);
            RL.UpdateMusicStream(_music);
            return true;
        }

        public void Release()
        {
            if (_isMusic)
            {
                RL.StopMusicStream(_music);
                RL.UnloadMusicStream(_music);
            }
            else
            {
                RL.StopSound(_alias);
                RL.UnloadSoundAlias(_alias);
            }
        }
    }
}
