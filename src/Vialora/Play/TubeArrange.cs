using System.Numerics;

namespace Vialora.Play;

/// <summary>A layout row: tubes per grid line, the scale of the tube parent, the gap between places.</summary>
public sealed class TubeArrange
{
    public int Row { get; set; }
    public float Scale { get; set; } = 1f;
    public Vector2 Spacing { get; set; }
}
