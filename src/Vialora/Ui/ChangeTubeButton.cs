using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Ui;

/// <summary>A stand-alone skin button: sets its skin and restarts the current position, without an event or a highlight.</summary>
public sealed class ChangeTubeButton : Component
{
    public int TubeIndex;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(() =>
    {
        Engine.ChosenTubeSkin = TubeIndex;
        Engine.Parts.Get<GameController>()?.StartSavedOrNewLevel(true);
    });
}
