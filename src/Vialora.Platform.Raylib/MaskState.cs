using System.Numerics;

namespace Vialora.Platform.Raylib;

/// <summary>A clip region: framebuffer pixel → mask space rows, half size and corner radius in mask space.</summary>
internal readonly record struct MaskState(MaskMode Mode, Vector3 RowX, Vector3 RowY, Vector2 Half, float Radius, uint TextureId)
{
    public static readonly MaskState None = default;
}
