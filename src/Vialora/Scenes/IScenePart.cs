namespace Vialora.Scenes;

/// <summary>One subsystem's share of the play screen: it builds its objects and adds its sections of the state dump.</summary>
public interface IScenePart
{
    void Build(SceneContext scene);
}
