using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>The shop's two tabs: tube skins (0) and themes (any other number). Main thread only.</summary>
public sealed class PopupShopTab : Component
{
    public Button? btn_tube, btn_them;
    public SceneObject? scroll_view_tube, scroll_view_them;
    public Text? title_shop;
    public Color actived_color = Color.White;
    public Color normal_color = new(0.5f, 0.5f, 0.5f);
    public int tab_number = -1;

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        var buttons = new List<Button>();
        GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        btn_tube = buttons.Count > 0 ? buttons[0] : null;
        btn_them = buttons.Count > 1 ? buttons[1] : null;
        SetTab(0);
    }

    public void SetTabNumber(int num) => tab_number = num;

    public int GetTabNumber() => tab_number;

    public void SetTab(int num)
    {
        tab_number = num;
        var themes = num != 0;
        UiEvents.Log(Engine, themes ? "Tab_Them_Click" : "Tab_Tube_Click");
        if (title_shop != null) title_shop.Value = themes ? "THEME" : "TUBE";
        Tint(themes ? btn_them : btn_tube, actived_color);
        Tint(themes ? btn_tube : btn_them, normal_color);
        scroll_view_them?.SetActive(themes);
        scroll_view_tube?.SetActive(!themes);
    }

    private static void Tint(Button? button, Color color)
    {
        if (button?.GameObject.GetComponent<Image>() is { } image) image.Color = color;
    }
}
