namespace Vialora.Tube;

/// <summary>An authored float curve: keys (time, value) joined by straight lines, flat outside them.</summary>
public sealed class Curve((float Time, float Value)[] keys)
{
    private readonly (float Time, float Value)[] _keys = keys;

    public static Curve Linear(float from, float to) => new([(0f, from), (1f, to)]);

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var (t1, v1) = _keys[i];
            if (time > t1) continue;
            var (t0, v0) = _keys[i - 1];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return _keys[^1].Value;
    }
}
