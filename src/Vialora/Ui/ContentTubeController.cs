using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>The shop's tube page: a skin button stores the skin and restarts the current position with it. Main thread only.</summary>
public sealed class ContentTubeController : Component
{
    public const int Skins = 8;

    public List<SceneObject> Box = new();
    public List<Button> SelectTubeButtons = new();

    protected override void Awake()
    {
        for (var i = 0; i < Skins && i < Box.Count; i++)
        {
            Box[i].SetActive(false);
            if (Box[i].Parent?.GetComponent<Button>() is { } button) button.Interactable = true;
        }
        SetSelected();
        for (var i = 0; i < SelectTubeButtons.Count; i++)
        {
            var skin = i;
            SelectTubeButtons[i].OnClick.AddListener(() => Choose(skin));
        }
    }

    private void Choose(int skin)
    {
        Engine.ChosenTubeSkin = skin;
        UiEvents.Log(Engine, "Shop_Tube_" + skin + "_Click");
        SetSelected();
        Engine.Parts.Get<GameController>()?.StartSavedOrNewLevel(true);
    }

    public void SetSelected()
    {
        var current = Engine.ChosenTubeSkin;
        for (var i = 0; i < SelectTubeButtons.Count; i++)
            if (SelectTubeButtons[i].TargetGraphic is { } g) g.Color = i == current ? ContentThemeController.Selected : ContentThemeController.Unselected;
    }
}
