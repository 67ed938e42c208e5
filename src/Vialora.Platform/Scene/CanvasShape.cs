namespace Vialora.Platform.Scene;

/// <summary>
/// The canvas a window of a given shape shows: always the whole window. The 1080 × 1920 portrait column is kept
/// whole, centred across and standing on the bottom edge; a window wider than 9:16 widens the canvas, a narrower one heightens it. Windows wider than tall
/// use the landscape layout. World space keeps the column's own coordinates (origin at its lower left, y up), so
/// the parts outside the column have negative coordinates or ones past 1080 / 1920.
/// </summary>
public readonly record struct CanvasShape(float Width, float Height, bool Landscape)
{
    public static readonly CanvasShape Portrait = new(Canvas.Width, Canvas.Height, false);

    /// <summary>The canvas for a window (or framebuffer) of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static CanvasShape For(int width, int height)
    {
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        var aspect = w / (float)h;
        var portraitAspect = Canvas.Width / Canvas.Height;
        // Within a hair of 9:16 the canvas is the column itself, as before windows could change shape.
        if (MathF.Abs(aspect / portraitAspect - 1f) < 0.002f) return Portrait;
        return aspect > portraitAspect
            ? new CanvasShape(Canvas.Height * aspect, Canvas.Height, w > h)
            : new CanvasShape(Canvas.Width, Canvas.Width / aspect, false);
    }

    /// <summary>"portrait" or "landscape", as the state dump names the layout.</summary>
    public string Name => Landscape ? "landscape" : "portrait";

    /// <summary>Where the column's lower-left corner sits on the canvas, counted from the canvas's lower left.</summary>
    public float ColumnX => (Width - Canvas.Width) / 2f;

    /// <remarks>
    /// A window taller than 9:16 stands the column on its bottom edge, where the bar and the banner belong; the
    /// extra height is sky above the title.
    /// </remarks>
    public float ColumnY => 0f;

    /// <summary>The canvas's edges in world space.</summary>
    public float Left => -ColumnX;
    public float Right => Canvas.Width + ColumnX;
    public float Bottom => -ColumnY;
    public float Top => Canvas.Height + ColumnY;

    /// <summary>A canvas point from the top left, y down (how taps and the window count), to world space.</summary>
    public System.Numerics.Vector2 FromTopLeft(float x, float y) => new(x - ColumnX, Height - y - ColumnY);

    public System.Numerics.Vector2 ToTopLeft(System.Numerics.Vector2 world) => new(world.X + ColumnX, Height - world.Y - ColumnY);
}
