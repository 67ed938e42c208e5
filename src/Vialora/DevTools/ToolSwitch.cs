using Vialora.Platform.Scene;

namespace Vialora.DevTools;

/// <summary>
/// Shows and hides the frame-time overlay (F2) and the tuning panel (F3); the console has its own keys.
/// Holds the three tools for the state dump. Main thread only.
/// </summary>
public sealed class ToolSwitch : Component
{
    public string OverlayKey = "F2";
    public string TuningKey = "F3";
    public Console Console = null!;
    public FpsDisplay Fps = null!;
    public TuningPanel Tuning = null!;

    public bool FpsShown => Fps.GameObject.ActiveSelf;
    public bool TuningShown => Tuning.GameObject.ActiveSelf;

    protected override void Awake() => Engine.Parts.Set(this);

    protected override void Update()
    {
        var input = GameObject.Engine.Input;
        if (input.GetKeyDown(OverlayKey)) Fps.GameObject.SetActive(!FpsShown);
        if (input.GetKeyDown(TuningKey)) Tuning.GameObject.SetActive(!TuningShown);
    }
}
