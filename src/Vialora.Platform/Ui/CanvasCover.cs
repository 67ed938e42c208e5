using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>
/// Stretches a full-screen object (a background, a dimming layer, a screen's root) over the whole canvas, whatever
/// the window's shape. Only its rectangle changes: its origin stays at the column's lower left, so what it holds
/// stays where it was built. Checked every frame, since the window may change shape at any frame.
/// </summary>
public sealed class CanvasCover : Component
{
    private CanvasShape _applied;

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    private void Apply()
    {
        var shape = Engine.Screen.Shape;
        if (shape == _applied || Transform is not RectTransform rt) return;
        _applied = shape;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(shape.Width, shape.Height);
        rt.Pivot = new Vector2(shape.ColumnX / shape.Width, shape.ColumnY / shape.Height);
    }
}
