using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>
/// Plays keyframe clips of scene objects on numbered tracks, on the game clock; a higher track is applied after a
/// lower one, so it wins where both drive the same value. A clip that does not loop holds its last frame.
/// </summary>
public sealed class KeyframeAnimator : Component
{
    private readonly Dictionary<string, KeyframeClip> _clips = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Track> _tracks = new();
    private readonly Dictionary<Transform, RestPose> _rest = new();

    private sealed class Track(KeyframeClip clip, bool loop)
    {
        public KeyframeClip Clip = clip;
        public bool Loop = loop;
        public float Time;
    }

    public void Add(KeyframeClip clip)
    {
        _clips[clip.Name] = clip;
        foreach (var ch in clip.Channels)
            if (!_rest.ContainsKey(ch.Target))
                _rest[ch.Target] = RestPose.Of(ch.Target);
    }

    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>Starts <paramref name="name"/> on a track from its beginning; the clip's length, 0 when there is no such clip.</summary>
    public float SetAnimation(int track, string name, bool loop)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Engine.Logger.Warning($"no animation '{name}'");
            return 0f;
        }
        _tracks[track] = new Track(clip, loop);
        Apply();
        return clip.Duration;
    }

    /// <summary>The clip now on a track, or null.</summary>
    public KeyframeClip? Current(int track) => _tracks.TryGetValue(track, out var t) ? t.Clip : null;

    /// <summary>Clears every track and puts every animated object back in its rest pose.</summary>
    public void Initialize()
    {
        _tracks.Clear();
        foreach (var (tf, rest) in _rest) rest.Restore(tf);
    }

    protected override void Update()
    {
        if (_tracks.Count == 0) return;
        var dt = GameObject.Engine.Clock.DeltaTime;
        foreach (var t in _tracks.Values)
        {
            t.Time += dt;
            if (t.Loop && t.Clip.Duration > 0) t.Time %= t.Clip.Duration;
        }
        Apply();
    }

    private void Apply()
    {
        foreach (var t in _tracks.Values)
        {
            var time = t.Loop ? t.Time : Math.Min(t.Time, t.Clip.Duration);
            foreach (var ch in t.Clip.Channels) ch.Apply(time, _rest[ch.Target]);
        }
    }
}
