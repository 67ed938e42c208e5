using Vialora.Platform.Scene;

namespace Vialora.Ui;

/// <summary>
/// While its object is active, <see cref="Other"/> is hidden: two pieces that share one place never show
/// together. Acts on enable and disable; main thread only.
/// </summary>
public sealed class Replaces : Component
{
    public SceneObject? Other;

    protected override void OnEnable() => Other?.SetActive(false);

    protected override void OnDisable() => Other?.SetActive(true);
}
