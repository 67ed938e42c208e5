using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>The shop's two tabs: tube skins (0) and themes (any other number). Main thread only.</summary>
public sealed class PopupShopTab : Component
{
    public Button? TubeTab, ThemeTab;
    public SceneObject? TubeScrollView, ThemeScrollView;
    public Text? TitleShop;
    public Color ActiveColor = Color.White;
    public Color NormalColor = new(0.5f, 0.5f, 0.5f);
    public int TabNumber = -1;

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        var buttons = new List<Button>();
        GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        TubeTab = buttons.Count > 0 ? buttons[0] : null;
        ThemeTab = buttons.Count > 1 ? buttons[1] : null;
        SetTab(0);
    }

    public void SetTabNumber(int num) => TabNumber = num;

    public int GetTabNumber() => TabNumber;

    public void SetTab(int num)
    {
        TabNumber = num;
        var themes = num != 0;
        UiEvents.Log(Engine, themes ? "Tab_Them_Click" : "Tab_Tube_Click");
        if (TitleShop != null) TitleShop.Value = themes ? "THEME" : "TUBE";
        Tint(themes ? ThemeTab : TubeTab, ActiveColor);
        Tint(themes ? TubeTab : ThemeTab, NormalColor);
        ThemeScrollView?.SetActive(themes);
        TubeScrollView?.SetActive(!themes);
    }

    private static void Tint(Button? button, Color color)
    {
        if (button?.GameObject.GetComponent<Image>() is { } image) image.Color = color;
    }
}
