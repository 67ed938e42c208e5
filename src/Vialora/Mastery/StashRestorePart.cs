using Vialora.Scenes;

namespace Vialora.Mastery;

/// <summary>
/// Runs before the play screen is built: a game that stopped during a replay or the daily puzzle left the current
/// level's board aside; it is put back, so the play controller starts on it as if the other board was never opened.
/// </summary>
public sealed class StashRestorePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        if (SavedBoardStash.Restore(scene.Engine.Store))
            scene.Engine.Logger.Log("the current level's board was put back: the game stopped during a replay or the daily puzzle");
    }
}
