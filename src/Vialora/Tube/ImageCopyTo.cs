using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.Tube;

/// <summary>Copies a rectangle's world position, size and rotation to an image's rectangle when asked.</summary>
public sealed class ImageCopyTo : Component
{
    public RectTransform? rectTransform;
    public Image? CopyTo;

    public void Update1()
    {
        if (rectTransform == null || CopyTo == null) return;
        var to = CopyTo.RectTransform;
        to.Position = rectTransform.Position;
        to.Size = rectTransform.Size;
        var parentRotation = to.Parent?.RotationZ ?? 0f;
        to.LocalRotationZ = rectTransform.RotationZ - parentRotation;
    }
}
