using System.Numerics;

namespace Vialora.Platform.Scene;

/// <summary>
/// A transform with a layout rectangle: anchors and pivot as fractions of the parent's rectangle,
/// size from the anchors plus <see cref="SizeDelta"/>, position as an offset from the anchor point.
/// </summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    private Vector2 ParentSize => Parent is RectTransform pr ? pr.Size : Vector2.Zero;

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;
        set => SizeDelta = value - ParentSize * (AnchorMax - AnchorMin);
    }

    private Vector2 AnchorReference
    {
        get
        {
            if (Parent is not RectTransform pr) return Vector2.Zero;
            var ps = pr.Size;
            var origin = -pr.Pivot * ps;
            var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return origin + ps * anchor;
        }
    }

    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference;
        set
        {
            var p = AnchorReference + value;
            LocalPosition = new Vector3(p, LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in local space (pivot at the origin): x, y of the lower-left corner, width, height.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var s = Size;
            return (-Pivot * s, s);
        }
    }

    /// <summary>Stretch over the whole parent rectangle.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        var l = Vector2.Transform(world, inv);
        var (min, size) = LocalRect;
        return l.X >= min.X && l.Y >= min.Y && l.X <= min.X + size.X && l.Y <= min.Y + size.Y;
    }
}
