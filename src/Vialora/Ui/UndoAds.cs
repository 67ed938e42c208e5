using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;

namespace Vialora.Ui;

/// <summary>
/// The endless bob of the zero-undo hint. The play controller shows, hides, pauses and resumes it through the
/// tweens of this object's transform; this component never stops it. Game clock.
/// </summary>
public sealed class UndoAds : Component
{
    public float duration = 0.5f;
    /// <summary>Depth of the bob, canvas units.</summary>
    public float h = 14f;
    public Ease ease = Ease.InOutSine;
    public Vector2 pos_;

    protected override void Awake()
    {
        var p = Transform.Position;
        pos_ = new Vector2(p.X, p.Y);
        GameObject.Engine.Tweens.MoveY(Transform, pos_.Y - h, duration).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }
}
