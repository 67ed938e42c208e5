namespace Vialora.Platform.Ui;

/// <summary>Clips everything drawn below this object to the alpha of the object's own image.</summary>
public sealed class Mask : Scene.Component
{
    public bool ShowMaskGraphic { get; set; }
}
