using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Timing;
using Vialora.Platform.Ui;

namespace Vialora.Platform.Tweening;

/// <summary>
/// All running tweens of an engine, stepped once per frame after the components' Update.
/// Factory methods start a tween at once (its first step is in the current or next frame).
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = new();
    private readonly GameClockSource _clock;
    private readonly Logging.Logger _log;

    internal TweenRunner(GameClockSource clock, Logging.Logger log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _running.Count;

    private Tween Add(Tween t)
    {
        _running.Add(t);
        return t;
    }

    private Tween Vector(Tween.Kind kind, Transform tf, Vector3 to, float duration) =>
        Add(new Tween { What = kind, Tf = tf, Target = tf, To = to, Duration = duration });

    public Tween LocalMove(Transform tf, Vector3 to, float duration) => Vector(Tween.Kind.LocalMove, tf, to, duration);
    public Tween Move(Transform tf, Vector3 to, float duration) => Vector(Tween.Kind.Move, tf, to, duration);

    public Tween MoveY(Transform tf, float y, float duration)
    {
        var t = Vector(Tween.Kind.Move, tf, new Vector3(0, y, 0), duration);
        t.AxisX = t.AxisZ = false;
        return t;
    }

    public Tween LocalMoveY(Transform tf, float y, float duration)
    {
        var t = Vector(Tween.Kind.LocalMove, tf, new Vector3(0, y, 0), duration);
        t.AxisX = t.AxisZ = false;
        return t;
    }

    public Tween AnchorMove(RectTransform tf, Vector2 to, float duration) =>
        Vector(Tween.Kind.AnchorMove, tf, new Vector3(to, 0), duration);

    public Tween AnchorMoveY(RectTransform tf, float y, float duration)
    {
        var t = Vector(Tween.Kind.AnchorMove, tf, new Vector3(0, y, 0), duration);
        t.AxisX = t.AxisZ = false;
        return t;
    }

    public Tween Scale(Transform tf, Vector3 to, float duration) => Vector(Tween.Kind.Scale, tf, to, duration);
    public Tween Scale(Transform tf, float to, float duration) => Scale(tf, new Vector3(to, to, to), duration);

    public Tween ScaleY(Transform tf, float y, float duration)
    {
        var t = Vector(Tween.Kind.Scale, tf, new Vector3(0, y, 0), duration);
        t.AxisX = t.AxisZ = false;
        return t;
    }

    public Tween Color(Graphic g, Color to, float duration) =>
        Add(new Tween { What = Tween.Kind.Color, Graphic = g, Target = g, ColorTo = to, Duration = duration });

    public Tween Fade(Graphic g, float alpha, float duration) => Color(g, g.Color.WithAlpha(alpha), duration);

    /// <summary>Animates any float through a getter and setter; <paramref name="target"/> is what Kill matches.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Add(new Tween { What = Tween.Kind.Float, FloatGetter = getter, FloatSetter = setter, FloatTo = to, Duration = duration, Target = target });

    public Tween Value(float from, float to, float duration, Action<float> setter, object? target = null) =>
        Add(new Tween { What = Tween.Kind.Float, FloatFrom = from, FloatTo = to, FromGiven = true, FloatSetter = setter, Duration = duration, Target = target });

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game (or unscaled) time.</summary>
    public Tween DelayedCall(float delay, Action action, bool unscaledTime = false, object? target = null) =>
        Add(new Tween { What = Tween.Kind.Delay, Duration = delay, Target = target }).OnComplete(action).SetUpdate(unscaledTime);

    /// <summary>Stops every tween of <paramref name="target"/>; without <paramref name="complete"/> they stay where they are.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void Pause(object target) => SetPaused(target, true);
    public void Play(object target) => SetPaused(target, false);

    private void SetPaused(object target, bool paused)
    {
        foreach (var t in _running)
            if (ReferenceEquals(t.Target, target)) t.IsPaused = paused;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _running)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var t in _running) t.IsActive = false;
        _running.Clear();
    }

    /// <summary>Unscaled seconds until some tween changes something (0: one moves now; infinite: none waits).</summary>
    internal double SecondsUntilDue(float timeScale)
    {
        var next = double.PositiveInfinity;
        foreach (var t in _running)
        {
            var left = t.SecondsUntilDue();
            if (!t.Unscaled && left > 0) left = timeScale > 0 ? left / timeScale : double.PositiveInfinity;
            if (left < next) next = left;
            if (next <= 0) return 0;
        }
        return next;
    }

    internal void Step()
    {
        var dt = _clock.Clock.DeltaTime;
        var udt = _clock.Clock.UnscaledDeltaTime;
        // Tweens made during this pass start next frame.
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _running[i];
            try { t.Step(t.Unscaled ? udt : dt); }
            catch (Exception e)
            {
                t.IsActive = false;
                _log.Exception(e);
            }
        }
        _running.RemoveAll(static t => !t.IsActive);
    }
}
