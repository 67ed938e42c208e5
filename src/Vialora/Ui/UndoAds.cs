using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;

namespace Vialora.Ui;

/// <summary>
/// The bob of the zero-undo hint: a few bobs, then it holds still until the player's next press or key, and bobs
/// again, so a game left alone rests. The play controller shows, hides, pauses and resumes it through the tweens of
/// this object's transform. Game clock.
/// </summary>
public sealed class UndoAds : Component
{
    /// <summary>Whole bobs (down and back up) after each input.</summary>
    public const int Bobs = 4;
    private double _bobbedAt = double.NegativeInfinity;
    public float Duration = 0.5f;
    /// <summary>Depth of the bob, canvas units.</summary>
    public float Height = 14f;
    public Ease Ease = Ease.InOutSine;
    public Vector2 Pos;

    protected override void Awake()
    {
        var p = Transform.Position;
        Pos = new Vector2(p.X, p.Y);
        Bob();
    }

    protected override void Update()
    {
        if (GameObject.Engine.LastInputTime > _bobbedAt && !GameObject.Engine.Tweens.IsTweening(Transform)) Bob();
    }

    // An even count of half bobs ends where it began.
    private void Bob()
    {
        _bobbedAt = GameObject.Engine.LastInputTime;
        GameObject.Engine.Tweens.MoveY(Transform, Pos.Y - Height, Duration).SetEase(Ease).SetLoops(2 * Bobs, LoopType.Yoyo);
    }
}
