using Vialora.Platform.Ui;
using Vialora.Scenes;

namespace Vialora.Desktop;

/// <summary>Desktop play over the play screen (hints, keys, colour symbols, the window's backdrop) and the dump's desktop sections.</summary>
public sealed class DesktopScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        var game = scene.Game ?? throw new InvalidOperationException("desktop play needs the play screen built first");
        // The bottom bar's buttons, by name, as the play part made them.
        var buttons = new Dictionary<string, Button>();
        if (scene.Canvas.Find("Actions") is { } bar)
            foreach (var child in bar.Children)
                if (child.GetComponent<Button>() is { } b) buttons[child.Name] = b;
        DesktopScene.Build(scene.Engine, scene.Canvas, game, buttons);
        scene.Engine.StateSections.Add(new StateSection(w => DesktopDump.Write(w, scene.Engine)));
    }
}
