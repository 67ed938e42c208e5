using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.Scenes;

/// <summary>What the scene parts share while the play screen is built. Main thread.</summary>
public sealed class SceneContext(Engine engine, SceneObject canvas)
{
    private SceneObject? _managers;

    public Engine Engine { get; } = engine;

    /// <summary>The 1080 x 1920 canvas every part builds under.</summary>
    public SceneObject Canvas { get; } = canvas;

    /// <summary>The object that carries the screen's single-instance managers (no graphics).</summary>
    public SceneObject Managers => _managers ??= new SceneObject("Managers", Canvas);

    /// <summary>The play controller, once the play part has built it.</summary>
    public GameController? Game { get; set; }

    public static SceneContext ForNewCanvas(Engine engine)
    {
        var canvas = new SceneObject(engine, "Canvas");
        var rt = canvas.RectTransform;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(Platform.Scene.Canvas.Width, Platform.Scene.Canvas.Height);
        return new SceneContext(engine, canvas);
    }
}
