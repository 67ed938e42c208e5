using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>
/// Lays out the active children in rows of <see cref="ConstraintCount"/> cells, top row first,
/// the block centred in the rectangle; a short last row is centred too. Runs after LateUpdate each frame.
/// </summary>
public sealed class GridLayoutGroup : Component
{
    private readonly List<RectTransform> _active = new();

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public int ConstraintCount { get; set; } = 1;

    protected internal override void LateUpdate() => ApplyLayout();

    public void ApplyLayout()
    {
        _active.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && children[i].Transform is RectTransform rt) _active.Add(rt);
        var n = _active.Count;
        if (n == 0) return;
        var cols = Math.Max(1, ConstraintCount);
        var rows = (n + cols - 1) / cols;
        var stepX = CellSize.X + Spacing.X;
        var stepY = CellSize.Y + Spacing.Y;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var (min, size) = RectTransform.LocalRect;
        var centre = min + size / 2;
        for (var i = 0; i < n; i++)
        {
            var row = i / cols;
            var inRow = Math.Min(cols, n - row * cols);
            var col = i % cols;
            var rowW = inRow * CellSize.X + (inRow - 1) * Spacing.X;
            var x = centre.X - rowW / 2 + CellSize.X / 2 + col * stepX;
            var y = centre.Y + blockH / 2 - CellSize.Y / 2 - row * stepY;
            var rt = _active[i];
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = CellSize;
            rt.LocalPosition = new Vector3(x, y, rt.LocalPosition.Z);
        }
    }
}
