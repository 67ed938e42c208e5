using Vialora.Platform.Resources;

namespace Vialora.Platform.Ui;

/// <summary>A texture drawn through a texture rectangle (x, y, width, height in texture widths); the texture repeats.</summary>
public sealed class RawImage : Graphic
{
    public Picture? Texture { get; set; }
    public (float X, float Y, float W, float H) UvRect { get; set; } = (0, 0, 1, 1);
}
