namespace Vialora.Ui;

/// <summary>
/// The screens' motions are authored in world units of a camera five units wide from the centre to either edge
/// (a hand's bob of 0.4, a button that waits at x = -5). This maps them onto the 1080 × 1920 canvas.
/// </summary>
public static class WorldUnits
{
    public const float Size = 108f;
    public const float CentreX = 540f;

    public static float ToCanvasX(float x) => CentreX + x * Size;

    public static float ToCanvas(float length) => length * Size;
}
