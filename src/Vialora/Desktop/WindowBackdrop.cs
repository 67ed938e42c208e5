using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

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
    }
}
