using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>Something the backend draws in the object's rectangle. Drawn in hierarchy order, later on top.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps can hit this graphic (and reach the button it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by the owning button's state (disabled looks greyed).</summary>
    public Color StateTint { get; set; } = Color.White;
}
