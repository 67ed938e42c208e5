using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>
/// Keeps an object built near a side of the column (a corner button) as near that side of the canvas, however
/// wide the window makes it: it moves out by the canvas's extra width on that side. Checked every frame, after
/// any scale the object's earlier components set.
/// </summary>
public sealed class KeepToEdge : Component
{
    /// <summary>-1: the left side, +1: the right side.</summary>
    public int Side;

    private float? _homeX;
    private float _appliedShift;

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    private void Apply()
    {
        _homeX ??= Transform.LocalPosition.X;
        var shift = Side * Engine.Screen.Shape.ColumnX;
        // Grown about its centre (a landscape scale), it moves in by as much, keeping its outer edge's distance.
        if (Transform is RectTransform rt) shift -= Side * rt.Size.X / 2 * (Transform.LocalScale.X - 1);
        if (shift == _appliedShift) return;
        _appliedShift = shift;
        Transform.LocalPosition = Transform.LocalPosition with { X = _homeX.Value + shift };
    }
}
