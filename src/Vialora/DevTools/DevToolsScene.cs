using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.DevTools;

/// <summary>Builds the developer tools: a root of their own, so a change of screen leaves them in place. All hidden at first.</summary>
public static class DevToolsScene
{
    public static ToolSwitch Build(Engine engine)
    {
        var root = new SceneObject(engine, "DevTools", rect: false);
        var console = new SceneObject("Console", root, rect: false).AddComponent<Console>();

        var fpsObject = new SceneObject("FPSDisplay", root, rect: false);
        fpsObject.SetActive(false);
        var fps = fpsObject.AddComponent<FpsDisplay>();

        var tuningObject = new SceneObject("Tuning", root, rect: false);
        tuningObject.SetActive(false);
        foreach (var key in Enum.GetValues<ValueKey>())
            new SceneObject(key.ToString(), tuningObject, rect: false).AddComponent(new ViewValueEditPanel { ValueKey = key });
        var reset = tuningObject.AddComponent<EditorFunctionExecute>();
        var tuning = tuningObject.AddComponent(new TuningPanel { Reset = reset });

        return root.AddComponent(new ToolSwitch { Console = console, Fps = fps, Tuning = tuning });
    }
}
