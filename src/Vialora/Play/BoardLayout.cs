using System.Numerics;

namespace Vialora.Play;

/// <summary>
/// Works out a layout row for a board of n tubes: one or more rows, tubes as large as the board band
/// allows (never larger than their drawn size), none overlapping even when lifted.
/// </summary>
public static class BoardLayout
{
    // The band between the title and the action buttons, in canvas units; the grid sits at its centre.
    public const float Left = 40, Right = 1040, Bottom = 430, Top = 1700, CentreY = 1050;
    // A tube's footprint around its centre at scale 1: the lip, the shadow, and the lift.
    public const float HalfWidth = 76, Above = 274 + Lift, Below = 283, Lift = 100;
    public const float GapX = 60, GapY = 40, MaxScale = 1f;

    /// <summary>The band the board may fill, in world units (y up); the grid sits at its centre height.</summary>
    public readonly record struct Band(float Left, float Right, float Bottom, float Top, float CentreY, float MaxScale = MaxScale);

    /// <summary>The portrait band, as the column has always had it.</summary>
    public static readonly Band Portrait = new(Left, Right, Bottom, Top, CentreY);

    /// <summary>
    /// A landscape canvas has three times the column's width but the same height: a small board drawn at its
    /// portrait size would sit lost in it, so tubes there may grow this far (the tube pictures hold the detail).
    /// </summary>
    public const float LandscapeMaxScale = 1.35f;

    /// <summary>
    /// The band on a canvas of <paramref name="shape"/>: in landscape the board takes the canvas's whole width between
    /// the title above and the bar below; in portrait the column's band, whatever the window's height.
    /// </summary>
    public static Band BandFor(Vialora.Platform.Scene.CanvasShape shape) =>
        shape.Landscape
            ? Portrait with { Left = shape.Left + Left, Right = shape.Right - (Platform.Scene.Canvas.Width - Right), MaxScale = LandscapeMaxScale }
            : Portrait;

    public static TubeArrange Compute(int n) => Compute(n, Portrait);

    public static TubeArrange Compute(int n, Band band)
    {
        n = Math.Max(n, 1);
        TubeArrange? best = null;
        for (var rows = 1; rows <= 4 && rows <= n; rows++)
        {
            var cols = (n + rows - 1) / rows;
            if ((rows - 1) * cols >= n) continue; // a row would stay empty
            var s = ScaleFor(rows, cols, band);
            // Prefer fewer rows unless more rows give clearly larger tubes.
            if (best == null || s > best.Scale * 1.05f) best = Row(cols, s);
        }
        return best!;
    }

    public static float ScaleFor(int rows, int cols) => ScaleFor(rows, cols, Portrait);

    public static float ScaleFor(int rows, int cols, Band band)
    {
        var width = (band.Right - band.Left) / (cols * 2 * HalfWidth + (cols - 1) * GapX);
        var half = (rows - 1) / 2f * (Above + Below + GapY);
        var up = (band.Top - band.CentreY) / (half + Above);
        var down = (band.CentreY - band.Bottom) / (half + Below);
        return MathF.Min(band.MaxScale, MathF.Min(width, MathF.Min(up, down)));
    }

    private static TubeArrange Row(int cols, float s) => new()
    {
        Row = cols,
        Scale = s,
        Spacing = new Vector2((2 * HalfWidth + GapX) * s, (Above + Below + GapY) * s),
    };

    /// <summary>The table the scene ships: boards of 1 to <paramref name="max"/> tubes.</summary>
    public static TubeArrange[] Table(int max)
    {
        var t = new TubeArrange[max];
        for (var i = 0; i < max; i++) t[i] = Compute(i + 1);
        return t;
    }
}
