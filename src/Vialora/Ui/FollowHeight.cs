using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>
/// Keeps its object at the height of <see cref="Target"/>, wherever that goes (the bottom bar rides on the
/// banner); x is left to whatever moves it. After every frame, so tweens of the frame come first.
/// </summary>
public sealed class FollowHeight : Component
{
    public Transform? Target;
    /// <summary>Canvas units above the target.</summary>
    public float Offset;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Target == null) return;
        var y = Target.Position.Y + Offset;
        if (Transform.Position.Y != y) Transform.Position = Transform.Position with { Y = y };
    }
}
