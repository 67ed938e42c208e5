using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Tube;

/// <summary>The soft shadow under a tube fades as the tube rises off the floor, so a lifted or flying tube leaves none behind.</summary>
public sealed class TubeShadow : Component
{
    public TubeView Tube = null!;
    public Image Image = null!;
    public float Opacity = 0.55f;
    /// <summary>Height above its place at which the shadow is gone, in tube units.</summary>
    public float FadeHeight = 160f;

    protected override void LateUpdate()
    {
        var rise = Tube.Transform.LocalPosition.Y - Tube.RightLocalPosition.Y;
        var away = MathF.Abs(Tube.Transform.LocalPosition.X - Tube.RightLocalPosition.X);
        var k = Math.Clamp(1f - MathF.Max(rise, away) / FadeHeight, 0f, 1f);
        Image.Color = Image.Color.WithAlpha(Opacity * k);
    }
}
