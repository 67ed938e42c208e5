using Vialora.Platform.Scene;

namespace Vialora.Platform.Ui;

/// <summary>A text label in the game's one font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Soft drop shadow under the text; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public float ShadowOffset { get; set; } = 4f;
}
