using Vialora.Platform.Resources;

namespace Vialora.Platform.Audio;

/// <summary>No sound device: voices "play" for their clip's length (loops until stopped), so game logic sees the same state.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, double> _endsAt = new();
    private readonly List<int> _ended = new();
    private double _now;
    private int _next;

    public bool Available => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++_next;
        _endsAt[id] = loop ? double.PositiveInfinity : _now + clip.Length;
        return id;
    }

    public void Stop(int voice) => _endsAt.Remove(voice);
    public bool IsPlaying(int voice) => _endsAt.ContainsKey(voice);

    public void Update(double unscaledTime)
    {
        _now = unscaledTime;
        _ended.Clear();
        foreach (var (id, end) in _endsAt)
            if (end <= _now) _ended.Add(id);
        foreach (var id in _ended) _endsAt.Remove(id);
    }

    public void Dispose() => _endsAt.Clear();
}
