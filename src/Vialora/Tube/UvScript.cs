using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Tube;

/// <summary>Scrolls a repeating wave texture sideways every frame.</summary>
public sealed class UvScript : Component
{
    public new RectTransform RectTransform = null!;
    public RawImage Image = null!;
    public (float X, float Y, float W, float H) UvRect = (0, 0, 1, 1);
    public float UvSpeed = 0.5f;

    protected override void Update()
    {
        UvRect.X += Engine.Clock.DeltaTime * UvSpeed;
        Image.UvRect = UvRect;
    }
}
