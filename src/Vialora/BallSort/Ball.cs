using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.BallSort;

/// <summary>
/// One of a tube's four ball slots. A slot holding a ball is an active object; an empty slot is inactive with
/// colour id 0. The picture sits on a child that flies in from the slot a ball came from, so the slots
/// themselves change at once and only the eye sees the move. Main thread only.
/// </summary>
public sealed class Ball : Component
{
    /// <summary>Seconds a ball takes from one slot to another.</summary>
    public const float FlightTime = 0.3f;

    public int ColorIndex;
    public Color BallColor = Color.White;

    /// <summary>The slot's renderer: the tinted body of the ball.</summary>
    public Image Renderer = null!;

    /// <summary>The moving part: shadow, body and highlight.</summary>
    public Transform Visual = null!;

    /// <summary>The tube this slot belongs to.</summary>
    public Tube Tube = null!;

    private Vector2 _flightFrom;
    private float _arc;

    /// <summary>True while the picture is on its way into this slot.</summary>
    public bool Flying { get; private set; }

    /// <summary>Game time at which the picture lands (in the past once it has).</summary>
    public double LandsAt { get; private set; }

    public void DisPlayColor() => Renderer.Color = BallColor;

    /// <summary>Lets the picture fly in from where <paramref name="from"/>'s picture is now, after <paramref name="delay"/> seconds.</summary>
    public void FlyFrom(Ball from, float delay)
    {
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(Visual);
        var start = from.Visual.Position;
        _flightFrom = new Vector2(start.X, start.Y);
        var end = Transform.Position;
        // A gentle arc over the tubes; longer hops rise higher.
        _arc = 90f + 0.25f * MathF.Abs(end.X - start.X);
        Flying = true;
        LandsAt = GameObject.Engine.Clock.Time + delay + FlightTime;
        Place(0f);
        tweens.Value(0f, 1f, FlightTime, Place, target: Visual).SetDelay(delay).SetEase(Ease.InOutSine).OnComplete(Touchdown);
    }

    // A small squash as the ball settles into its slot.
    private void Touchdown()
    {
        Land();
        Visual.LocalScale = new Vector3(1.1f, 0.86f, 1);
        GameObject.Engine.Tweens.Scale(Visual, Vector3.One, 0.18f).SetEase(Ease.OutBack);
    }

    private void Place(float t)
    {
        // The end is read every step: the target tube may be moving while the ball is in the air.
        var end3 = Transform.Position;
        var end = new Vector2(end3.X, end3.Y);
        var top = MathF.Max(_flightFrom.Y, end.Y) + _arc;
        var control = new Vector2((_flightFrom.X + end.X) / 2, top);
        var u = 1f - t;
        var p = u * u * _flightFrom + 2 * u * t * control + t * t * end;
        Visual.Position = new Vector3(p, 0);
    }

    private void Land()
    {
        Flying = false;
        LandsAt = 0;
        Visual.LocalPosition = Vector3.Zero;
        Visual.LocalScale = Vector3.One;
    }

    /// <summary>Ends any flight at once, the picture at home.</summary>
    public void StopFlight()
    {
        if (Visual == null) return;
        GameObject.Engine.Tweens.Kill(Visual);
        Land();
    }

    protected override void OnDisable() => StopFlight();
}
