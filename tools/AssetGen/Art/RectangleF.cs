namespace Vialora.AssetGen.Art;

/// <summary>Axis-aligned area in canvas units (y down).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
