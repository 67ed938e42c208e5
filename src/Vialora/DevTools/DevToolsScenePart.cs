using Vialora.Scenes;

namespace Vialora.DevTools;

/// <summary>The developer tools, on a root of their own, and the dump's <c>devtools</c>.</summary>
public sealed class DevToolsScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        DevToolsScene.Build(scene.Engine);
        scene.Engine.StateSections.Add(new StateSection(w => DevToolsDump.Write(w, scene.Engine)));
    }
}
