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

    /// <summary>A canvas point (top left, y down) in screen pixels.</summary>
    public System.Numerics.Vector2 CanvasToScreen(System.Numerics.Vector2 canvasTopLeft) => canvasTopLeft * CanvasScale + CanvasOffset;

    /// <summary>A screen pixel as a canvas point (top left, y down).</summary>
    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 screen) => (screen - CanvasOffset) / CanvasScale;
}
