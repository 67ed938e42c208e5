using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Scheduling;
using Vialora.Platform.Ui;

namespace Vialora.Platform.Tweening;

/// <summary>
/// One running animation of a value. Start values are taken at the first step after the delay.
/// Runs on the game clock unless <see cref="SetUpdate"/> asks for the unscaled one.
/// </summary>
public sealed class Tween : IScheduled
{
    internal enum Kind { LocalMove, Move, AnchorMove, Scale, Color, Float, Delay }

    internal Kind What;
    internal Transform? Tf;
    internal Graphic? Graphic;
    internal Func<float>? FloatGetter;
    internal Action<float>? FloatSetter;
    internal Vector3 From, To;
    internal bool AxisX = true, AxisY = true, AxisZ = true;
    internal Color ColorFrom, ColorTo;
    internal float FloatFrom, FloatTo;
    internal bool FromGiven;

    private Action? _onComplete;
    private float _elapsed;
    private int _loopsDone;
    private bool _started;
    private bool _backwards;

    /// <summary>What <see cref="TweenRunner.Kill"/> and pause/resume match on.</summary>
    public object? Target { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsPaused { get; internal set; }
    public bool IsActive { get; internal set; } = true;

    void IScheduled.Stop() => IsActive = false;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    /// <summary>Loops; -1 repeats forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween SetUpdate(bool unscaledTime) { Unscaled = unscaledTime; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!_started) Begin();
            Apply(_backwards ? 0f : 1f);
            IsActive = false;
            _onComplete?.Invoke();
        }
        IsActive = false;
    }

    /// <summary>Seconds of its own clock before this tween changes anything: 0 while it moves, infinite while paused.</summary>
    internal double SecondsUntilDue()
    {
        if (!IsActive) return double.PositiveInfinity;
        if (IsPaused) return double.PositiveInfinity;
        // A delayed call does nothing until it ends; whatever else moves as soon as its delay is over.
        if (What == Kind.Delay && Loops == 1) return Math.Max(0.0, Delay + Duration - _elapsed);
        return Math.Max(0.0, Delay);
    }

    // Sixty frames of 1/60 s add up to a hair under 1 s in floats; without slack a 1 s tween would end a frame late.
    private const float TimeSlack = 1e-5f;

    /// <returns>false once finished.</returns>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (IsPaused) return true;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > TimeSlack) return true;
            dt = Math.Max(-Delay, 0f);
            Delay = 0f;
        }
        if (!_started) Begin();
        _elapsed += dt;
        while (true)
        {
            if (Duration > 0f && _elapsed < Duration - TimeSlack)
            {
                Apply(Progress(_elapsed / Duration));
                return true;
            }
            _loopsDone++;
            if (Loops >= 0 && _loopsDone >= Loops)
            {
                Apply(_backwards ? 0f : 1f);
                IsActive = false;
                _onComplete?.Invoke();
                return false;
            }
            if (Duration <= 0f) return true; // an endless zero-length loop must not spin
            _elapsed -= Duration;
            if (LoopType == LoopType.Yoyo) _backwards = !_backwards;
        }
    }

    private float Progress(float r)
    {
        var e = Easing.Evaluate(Ease, r);
        return _backwards ? 1f - e : e;
    }

    private void Begin()
    {
        _started = true;
        if (FromGiven) return;
        switch (What)
        {
            case Kind.LocalMove: From = Tf!.LocalPosition; break;
            case Kind.Move: From = Tf!.Position; break;
            case Kind.AnchorMove: From = new Vector3(((RectTransform)Tf!).AnchoredPosition, 0); break;
            case Kind.Scale: From = Tf!.LocalScale; break;
            case Kind.Color: ColorFrom = Graphic!.Color; break;
            case Kind.Float: FloatFrom = FloatGetter?.Invoke() ?? FloatFrom; break;
        }
    }

    private Vector3 Mix(Vector3 current, float t)
    {
        var v = From + (To - From) * t;
        return new Vector3(AxisX ? v.X : current.X, AxisY ? v.Y : current.Y, AxisZ ? v.Z : current.Z);
    }

    private void Apply(float t)
    {
        switch (What)
        {
            case Kind.LocalMove: Tf!.LocalPosition = Mix(Tf.LocalPosition, t); break;
            case Kind.Move: Tf!.Position = Mix(Tf.Position, t); break;
            case Kind.AnchorMove:
                var rt = (RectTransform)Tf!;
                var cur = rt.AnchoredPosition;
                var m = Mix(new Vector3(cur, 0), t);
                rt.AnchoredPosition = new Vector2(m.X, m.Y);
                break;
            case Kind.Scale: Tf!.LocalScale = Mix(Tf.LocalScale, t); break;
            case Kind.Color: Graphic!.Color = Color.Lerp(ColorFrom, ColorTo, t); break;
            case Kind.Float: FloatSetter!(FloatFrom + (FloatTo - FloatFrom) * t); break;
            case Kind.Delay: break;
        }
    }
}
