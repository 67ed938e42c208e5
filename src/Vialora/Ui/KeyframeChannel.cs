using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;

namespace Vialora.Ui;

/// <summary>What a channel of a keyframe clip drives on its target, relative to the target's rest pose.</summary>
public enum ChannelKind { Scale, Rotation, OffsetX, OffsetY, Alpha }

/// <summary>
/// One animated value of a clip: keys of (time, value), eased from each key to the next; before the first key
/// it holds the first value, after the last the last.
/// </summary>
public sealed class KeyframeChannel(Transform target, ChannelKind kind, params (float Time, float Value, Ease Ease)[] keys)
{
    public Transform Target { get; } = target;
    public ChannelKind Kind { get; } = kind;
    public IReadOnlyList<(float Time, float Value, Ease Ease)> Keys { get; } = keys;

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0, _) = keys[i - 1];
            var (t1, v1, ease) = keys[i];
            var r = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            return v0 + (v1 - v0) * Easing.Evaluate(ease, r);
        }
        return keys[^1].Value;
    }

    /// <summary>Writes the value at <paramref name="time"/> onto the target, over <paramref name="rest"/>.</summary>
    internal void Apply(float time, in RestPose rest)
    {
        var v = Evaluate(time);
        var tf = Target;
        switch (Kind)
        {
            case ChannelKind.Scale: tf.LocalScale = new System.Numerics.Vector3(rest.Scale.X * v, rest.Scale.Y * v, rest.Scale.Z); break;
            case ChannelKind.Rotation: tf.LocalRotationZ = rest.Rotation + v; break;
            case ChannelKind.OffsetX: tf.LocalPosition = tf.LocalPosition with { X = rest.Position.X + v }; break;
            case ChannelKind.OffsetY: tf.LocalPosition = tf.LocalPosition with { Y = rest.Position.Y + v }; break;
            case ChannelKind.Alpha:
                var comps = tf.GameObject.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is Graphic g) g.Color = g.Color.WithAlpha(v);
                break;
        }
    }
}

/// <summary>A target's pose before any clip touched it.</summary>
internal readonly record struct RestPose(System.Numerics.Vector3 Position, System.Numerics.Vector3 Scale, float Rotation, float Alpha)
{
    public static RestPose Of(Transform tf) =>
        new(tf.LocalPosition, tf.LocalScale, tf.LocalRotationZ, tf.GameObject.GetComponent<Graphic>()?.Color.A ?? 1f);

    public void Restore(Transform tf)
    {
        tf.LocalPosition = Position;
        tf.LocalScale = Scale;
        tf.LocalRotationZ = Rotation;
        foreach (var c in tf.GameObject.Components)
            if (c is Graphic g) g.Color = g.Color.WithAlpha(Alpha);
    }
}
