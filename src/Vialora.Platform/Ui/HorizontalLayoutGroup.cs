using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>Places the active children side by side, centred, with their own sizes. Runs after LateUpdate each frame.</summary>
public sealed class HorizontalLayoutGroup : Component
{
    public float Spacing { get; set; }

    protected internal override void LateUpdate() => ApplyLayout();

    public void ApplyLayout()
    {
        var total = 0f;
        var count = 0;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].Transform is not RectTransform rt) continue;
            total += rt.Size.X;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);
        var (min, size) = RectTransform.LocalRect;
        var x = min.X + size.X / 2 - total / 2;
        var y = min.Y + size.Y / 2;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].Transform is not RectTransform rt) continue;
            var w = rt.Size.X;
            rt.LocalPosition = new Vector3(x + w * rt.Pivot.X, y + (rt.Pivot.Y - 0.5f) * rt.Size.Y, rt.LocalPosition.Z);
            x += w + Spacing;
        }
    }
}
