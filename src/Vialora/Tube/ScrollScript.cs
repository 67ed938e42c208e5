using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Tube;

/// <summary>Scrolls a raw image's texture rectangle sideways from wherever it is.</summary>
public sealed class ScrollScript : Component
{
    public RawImage? RawImage;
    public float Speed = 1f;

    protected override void Update()
    {
        if (RawImage == null) return;
        var r = RawImage.UvRect;
        r.X += Engine.Clock.DeltaTime * Speed;
        RawImage.UvRect = r;
    }
}
