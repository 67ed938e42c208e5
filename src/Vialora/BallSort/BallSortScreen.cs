using Vialora.Platform;
using Vialora.Platform.Scene;

namespace Vialora.BallSort;

/// <summary>
/// The root of the ball-sort screen. Leaving the screen lowers a lifted tube, so nothing is left selected
/// and every tube stands at home when the screen comes back. Main thread only.
/// </summary>
public sealed class BallSortScreen : Component
{
    /// <summary>The screen is built and shown, and not on its way out.</summary>
    public static bool IsShown(Engine engine) => engine.Parts.Get<BallSortScreen>() is { GameObject.ActiveInHierarchy: true, Leaving: false };

    /// <summary>Still drawn while it slides away, but already left: it takes no taps and is not the screen shown.</summary>
    public bool Leaving { get; internal set; }

    protected override void Awake() => Engine.Parts.Set(this);

    /// <summary>Registers the screen while it is still hidden, so it can be shown and asked about.</summary>
    internal void Register() => Engine.Parts.Set(this);

    protected override void OnDisable() => Engine.Parts.Get<GridTube>()?.ResetTubes();

    /// <summary>The object a tap on tube <paramref name="index"/> (from 0) aims at, or null with the reason.</summary>
    public static SceneObject? TubeTapTarget(Engine engine, int index, out string problem)
    {
        problem = "";
        if (engine.Parts.Get<GridTube>() is not { } g)
        {
            problem = $"no tube {index}: there is no ball board";
            return null;
        }
        if (index < 0 || index >= g.Tubes.Count || !g.Tubes[index].GameObject.ActiveInHierarchy)
        {
            var shown = g.Tubes.Count(t => t.GameObject.ActiveSelf);
            problem = $"no tube {index}: the ball board shows {shown} tube{(shown == 1 ? "" : "s")}";
            return null;
        }
        return g.Tubes[index].Button.TargetGraphic?.GameObject ?? g.Tubes[index].GameObject;
    }
}
