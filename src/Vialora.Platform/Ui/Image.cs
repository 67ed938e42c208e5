using Vialora.Platform.Resources;

namespace Vialora.Platform.Ui;

/// <summary>A picture (or a flat rectangle without one) stretched over the rectangle; optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public Picture? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0..1 of the picture shown when <see cref="FillMethod"/> is set (from the left, bottom, or clockwise from the top).</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>The picture keeps its proportions and fills the whole rectangle, its overflow cut off evenly at both ends.</summary>
    public bool CropToCover { get; set; }
    /// <summary>Corner radius for a picture-less rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }
}
