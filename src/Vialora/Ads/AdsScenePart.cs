using Vialora.Scenes;

namespace Vialora.Ads;

/// <summary>The ad placement policy.</summary>
public sealed class AdsScenePart : IScenePart
{
    public void Build(SceneContext scene) => scene.Managers.AddComponent<VX_AdManager>();
}
