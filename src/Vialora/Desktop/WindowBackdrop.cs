using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Desktop;

/// <summary>Lets the window show the screen's background picture around the canvas, whichever theme is on. Main thread only.</summary>
public sealed class WindowBackdrop : Component
{
    public Image Background = null!;

    protected override void LateUpdate()
    {
        var screen = GameObject.Engine.Screen;
        var picture = Background.IsActiveAndEnabled ? Background.Sprite : null;
        if (screen.Backdrop != picture) screen.Backdrop = picture;
        // The popups' dimming lies over the win panel's, so it wins when both show.
        var dim = Dim(gc: Engine.Parts.Get<GameController>());
        if (screen.BackdropDim != dim) screen.BackdropDim = dim;
    }

    private static Color Dim(GameController? gc)
    {
        if (gc == null) return Color.Clear;
        if (Layer(gc.PopupBackground) is { } popups) return popups;
        return Layer(gc.Win) ?? Color.Clear;
    }

    private static Color? Layer(SceneObject? layer) =>
        layer is { ActiveInHierarchy: true } && layer.GetComponent<Image>() is { Enabled: true } dim ? dim.Color : null;
}
