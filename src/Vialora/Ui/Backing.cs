using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Ui;

/// <summary>
/// A picture drawn under <see cref="Target"/>: it stands where the target stands and shows while the target is
/// active. Its object comes before the target among their siblings. After every frame, so the frame's tweens
/// have moved the target first.
/// </summary>
public sealed class Backing : Component
{
    public Transform? Target;
    public Image? Image;

    protected override void LateUpdate()
    {
        if (Target == null || Image == null) return;
        var shown = Target.GameObject.ActiveSelf;
        if (Image.Enabled != shown) Image.Enabled = shown;
        if (shown && Transform.Position != Target.Position) Transform.Position = Target.Position;
    }
}
