using System.Numerics;

namespace Vialora.Platform.Timing;

/// <summary>What the host knows of the screen: window size in pixels, dots per inch, the safe area in canvas units.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Dpi { get; set; } = 96f;
    /// <summary>Safe area on the canvas: x, y (lower left), width, height.</summary>
    public (float X, float Y, float W, float H) SafeArea { get; set; } = (0, 0, 1080, 1920);

    /// <summary>Screen pixels per canvas unit and where the canvas's top-left corner sits on the screen (letterbox).</summary>
    public float CanvasScale { get; set; } = 1f;
    public System.Numerics.Vector2 CanvasOffset { get; set; }

    /// <summary>The canvas the window shows this frame (its size follows the window's shape) and its layout.</summary>
    public Scene.CanvasShape Shape { get; set; } = Scene.CanvasShape.Portrait;

    /// <summary>A canvas point (top left, y down) in screen pixels.</summary>
    public System.Numerics.Vector2 CanvasToScreen(System.Numerics.Vector2 canvasTopLeft) => canvasTopLeft * CanvasScale + CanvasOffset;

    /// <summary>A screen pixel as a canvas point (top left, y down).</summary>
    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 screen) => (screen - CanvasOffset) / CanvasScale;

    /// <summary>The window in window units (what the mouse and the desktop count), as the host saw it this frame.</summary>
    public int WindowWidth { get; set; } = 1080;
    public int WindowHeight { get; set; } = 1920;
    public int WindowX { get; set; }
    public int WindowY { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>Framebuffer pixels per window unit (2 on a doubled high-DPI screen).</summary>
    public float PixelsPerWindowUnit { get; set; } = 1f;

    /// <summary>The picture the window shows around the canvas (the screen's background); null for plain bars.</summary>
    public Resources.Picture? Backdrop { get; set; }

    /// <summary>Laid over the backdrop, as the canvas's own dimming layer (a popup's, the win panel's) lies over the canvas.</summary>
    public Scene.Color BackdropDim { get; set; } = Scene.Color.Clear;

    /// <summary>Fullscreen switches the game asked for since the last frame; the host applies them before the next frame and clears them.</summary>
    public int FullscreenToggles { get; set; }

    /// <summary>A top-left canvas point in window units.</summary>
    public Vector2 CanvasToWindow(Vector2 topLeft) => CanvasToScreen(topLeft) / PixelsPerWindowUnit;
}
