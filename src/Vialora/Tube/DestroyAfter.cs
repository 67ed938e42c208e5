using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.Tube;

/// <summary>An effect that switches itself off <see cref="Time"/> seconds after each activation (back into its pool).</summary>
public sealed class DestroyAfter : Component
{
    public float Time = 1f;

    protected override void OnEnable() => Engine.Tweens.DelayedCall(Time, Deactive, target: this);

    public void Deactive() => GameObject.SetActive(false);
}
