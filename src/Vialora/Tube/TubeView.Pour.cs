using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.Tube;

public sealed partial class TubeView
{
    private readonly List<TubePour> _own = new();
    private readonly List<TubePour> _incoming = new();

    /// <summary>This tube's pour that is still moving it (approach, pouring or return), if any.</summary>
    public TubePour? Outgoing
    {
        get
        {
            for (var i = _own.Count - 1; i >= 0; i--)
                if (_own[i].Current is TubePour.Phase.Setup or TubePour.Phase.Approach or TubePour.Phase.Pouring or TubePour.Phase.Return)
                    return _own[i];
            return null;
        }
    }

    /// <summary>Every pour this tube has started that has not ended, the settling ones included.</summary>
    public IReadOnlyList<TubePour> OwnPours => _own;

    /// <summary>The pours coming into this tube, in the order they registered.</summary>
    public IReadOnlyList<TubePour> FillSources => _incoming;

    /// <summary>This tube is the source of a pour that has not yet rotated back.</summary>
    public bool Busy => Outgoing is { Current: not TubePour.Phase.Setup };
    /// <summary>From the arrival beside the target to the end of the last layer.</summary>
    public bool Pouring => Outgoing is { Current: TubePour.Phase.Pouring };
    public bool IsBeingPoured => _incoming.Count > 0;
    /// <summary>The colour of the pours on their way in; −1 when none.</summary>
    public int PendingColor => _incoming.Count > 0 ? _incoming[0].Colour : -1;
    public bool StartedFill => Outgoing?.Started ?? false;
    public float FillToOther => Outgoing?.Fraction ?? 0f;

    public int FillSourceCount => _incoming.Count;
    public int CalculateCount => _incoming.Count + Waters.Count;

    /// <summary>Starts pouring into <paramref name="fillTo"/>; the play controller has accepted the pour.</summary>
    public void Pour(TubeView fillTo)
    {
        _onSelect = false;
        FinishFlows();
        var pour = new TubePour(this, fillTo);
        _own.Add(pour);
        pour.Begin();
    }

    internal void AddIncoming(TubePour pour)
    {
        // Only one colour rises in a tube; the rules never send another, and its layers still land.
        if (_incoming.Count > 0 && pour.Colour != _incoming[0].Colour) return;
        Color = pour.Colour;
        PourController.SetRisingFillColor(Game.ColorOf(Color));
        _incoming.Add(pour);
        UpdateCurrentFill();
    }

    internal void RemoveIncoming(TubePour pour)
    {
        if (!_incoming.Remove(pour)) return;
        UpdateCurrentFill();
    }

    internal void RemoveOwn(TubePour pour) => _own.Remove(pour);

    /// <summary>Stops every pour of this tube and into it where it stands.</summary>
    private void CancelPours()
    {
        for (var i = _own.Count - 1; i >= 0; i--) _own[i].Cancel();
        for (var i = _incoming.Count - 1; i >= 0; i--) _incoming[i].Cancel();
    }

    public void UpdateCurrentFill()
    {
        var sum = 0f;
        var started = false;
        foreach (var s in _incoming)
        {
            sum += s.Fraction;
            started |= s.Started;
        }
        CurrentFill.Value = sum + Waters.Count;
        PourController.EnableRisingWave(CurrentFill.Value > 0.01f && _incoming.Count > 0 && started, false);
    }

    /// <summary>Height of the liquid's surface above the tube's centre at rest, in tube units, for a fill of <paramref name="layers"/>.</summary>
    public float SurfaceY(float layers)
    {
        var pc = PourController;
        var h = layers < 1 ? pc.FirstSpace * layers : pc.FirstSpace + (layers - 1) * pc.Height;
        return -pc.TotalHeight / 2 + h;
    }

    /// <summary>
    /// The position nearest to <paramref name="p"/> (parent space) at which the glass, turned by
    /// <paramref name="degrees"/> about the lip on the current pouring side, lies inside the canvas.
    /// </summary>
    public Vector2 KeepInCanvas(Vector2 p, float degrees)
    {
        var parent = Transform.Parent;
        if (Glass == null || parent == null || !Matrix3x2.Invert(parent.WorldMatrix, out var toParent)) return p;
        var shape = Engine.Screen.Shape;
        var left = Vector2.Transform(new Vector2(shape.Left + CanvasMargin, 0), toParent).X;
        var right = Vector2.Transform(new Vector2(shape.Right - CanvasMargin, 0), toParent).X;
        var (min, max) = TiltedExtent(degrees);
        var s = Transform.LocalScale.X;
        if (right - left < (max - min) * s) return p;
        if (p.X + min * s < left) p.X = left - min * s;
        else if (p.X + max * s > right) p.X = right - max * s;
        return p;
    }

    /// <summary>Left and right ends of the glass, in this tube's own units from its origin, turned by <paramref name="degrees"/>.</summary>
    private (float Min, float Max) TiltedExtent(float degrees)
    {
        var pivot = new Vector2(PourController.Transform.LocalPosition.X, PourController.Transform.LocalPosition.Y);
        var centre = new Vector2(Glass!.LocalPosition.X, Glass.LocalPosition.Y);
        var half = Glass.SizeDelta / 2;
        var mirror = RotateTransform.LocalScale.X;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        float min = float.MaxValue, max = float.MinValue;
        for (var c = 0; c < 4; c++)
        {
            var v = centre + new Vector2(c % 2 == 0 ? -half.X : half.X, c < 2 ? -half.Y : half.Y);
            // Turned clockwise about the lip, then mirrored with the pouring side.
            var x = (pivot.X + v.X * cos + v.Y * sin) * mirror;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        return (min, max);
    }

    protected override void LateUpdate()
    {
        if (Outgoing is { } pour && PouringLine.GameObject.ActiveSelf) FitStream(pour.Target);
        KeepHitAreaHome();
    }

    // The stream falls from the lip to the target's surface, so it never shows through the liquid below.
    private void FitStream(TubeView target)
    {
        var parent = Transform.Parent;
        if (parent == null || !Matrix3x2.Invert(parent.WorldMatrix, out var toParent)) return;
        var lip = Vector2.Transform(new Vector2(PouringLine.Transform.Position.X, PouringLine.Transform.Position.Y), toParent);
        var surface = target.Transform.LocalPosition.Y + target.SurfaceY(target.CurrentFill.Value);
        var rt = PouringLine.RectTransform;
        rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(0, lip.Y - surface + 6) };
    }
}
