using System.Numerics;
using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>
/// A landscape window is short in canvas units per pixel: a popup drawn at its portrait size reads small there.
/// In landscape it grows about its centre, as far as its height still fits the canvas with a margin.
/// </summary>
public sealed class LandscapeScale : Component
{
    /// <summary>Canvas units the popup takes up and down, its ribbon and close button included.</summary>
    public float Height;

    public const float MaxScale = 1.3f, Margin = 80f;

    /// <summary>The scale for a popup of <paramref name="height"/> on a canvas of <paramref name="shape"/>.</summary>
    public static float For(CanvasShape shape, float height) =>
        shape.Landscape && height > 0 ? Math.Clamp((shape.Height - 2 * Margin) / height, 1f, MaxScale) : 1f;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var s = For(Engine.Screen.Shape, Height);
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1);
    }
}
