using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Tube;

/// <summary>Copies a rectangle's world position, size and rotation to an image's rectangle when asked.</summary>
public sealed class ImageCopyTo : Component
{
    public RectTransform? SourceRect;
    public Image? CopyTo;

    public void Update1()
    {
        if (SourceRect == null || CopyTo == null) return;
        var to = CopyTo.RectTransform;
        to.Position = SourceRect.Position;
        to.Size = SourceRect.Size;
        var parentRotation = to.Parent?.RotationZ ?? 0f;
        to.LocalRotationZ = SourceRect.RotationZ - parentRotation;
    }
}
