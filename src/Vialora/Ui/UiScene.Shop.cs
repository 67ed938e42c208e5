using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

public sealed partial class UiScene
{
    private static readonly Vector2 ShopSize = new(980, 1480);
    private static readonly Color TabOff = Color.FromHex(0xB9B6CC);
    // Liquid shown in the skin previews, bottom first.
    private static readonly uint[] PreviewLiquid = [0x2979FF, 0xFF9800, 0xF44336];

    private SceneObject BuildShop(SceneObject state)
    {
        var popup = Popup("PopupShop", ShopSize, "TUBE", out var title);
        popup.AddComponent<PopupShopController>();
        CloseButton(popup, "CloseShop", ShopSize);

        var tubePage = Node("TubePage", popup, new Vector2(0, -110), new Vector2(900, 1040));
        var themePage = Node("ThemePage", popup, new Vector2(0, -110), new Vector2(900, 1040));

        var tabs = Node("Tabs", popup, new Vector2(0, 530), new Vector2(800, 130));
        PillButton(tabs, "TabTube", new Vector2(-200, 0), new Vector2(380, 124), "TUBES", Accent, 46);
        PillButton(tabs, "TabTheme", new Vector2(200, 0), new Vector2(380, 124), "THEMES", TabOff, 46);
        var tab = new PopupShopTab
        {
            TubeScrollView = tubePage,
            ThemeScrollView = themePage,
            TitleShop = title,
            ActiveColor = Accent,
            NormalColor = TabOff,
        };

        var skins = new List<Button>();
        var skinLocks = new List<SceneObject>();
        for (var i = 0; i < ContentTubeController.Skins; i++)
        {
            var at = new Vector2((i % 4 - 1.5f) * 215, i < 4 ? 255 : -265);
            var o = Node("Skin" + i, tubePage, at, new Vector2(200, 500));
            var face = Picture(o, _res.LoadPicture("UI/tile"), raycast: true);
            SkinPreview(o, i);
            skinLocks.Add(LockCover(o, new Vector2(200, 500)));
            skins.Add(o.AddComponent(new Button { TargetGraphic = face }));
        }
        tubePage.AddComponent(new ContentTubeController { Box = skinLocks, SelectTubeButtons = skins });

        var thumbs = new List<Image>();
        var marks = new List<SceneObject>();
        var themeLocks = new List<SceneObject>();
        for (var k = 1; k <= ContentThemeController.Themes; k++)
        {
            var at = new Vector2(((k - 1) % 3 - 1) * 290, k <= 3 ? 255 : -265);
            var o = Node("Theme" + k, themePage, at, new Vector2(270, 480));
            var clip = Picture(o, null, Color.White, raycast: true);
            clip.CornerRadius = 30;
            o.AddComponent(new Mask { ShowMaskGraphic = false });
            var picture = Node("Picture", o, Vector2.Zero, new Vector2(270, 480));
            thumbs.Add(Picture(picture, _res.LoadPicture("UI/theme_thumb_" + k)));
            var mark = Node("Chosen", themePage, at, new Vector2(296, 506));
            Picture(mark, _res.LoadPicture("UI/frame"), Accent);
            marks.Add(mark);
            themeLocks.Add(LockCover(o, new Vector2(270, 480)));
            var theme = k;
            var button = o.AddComponent(new Button { TargetGraphic = clip });
            button.OnClick.AddListener(() => _engine.Parts.Get<ContentThemeController>()?.SetSelected(theme));
        }

        // The theme page's state lives with the scene, so the stored theme shows from launch.
        var bg = _canvas.Find("BG")?.GetComponent<Image>();
        state.AddComponent(new ContentThemeController { Box = themeLocks, ThemeButtons = thumbs, Bg = bg, Marks = marks });

        // Added last: its first activation collects the tab buttons and sets the first tab.
        tabs.AddComponent(tab);
        TabButtons(tabs, tab);
        return popup;
    }

    private static void TabButtons(SceneObject tabs, PopupShopTab tab)
    {
        tabs.Find("TabTube")!.GetComponent<Button>()!.OnClick.AddListener(() => tab.SetTab(0));
        tabs.Find("TabTheme")!.GetComponent<Button>()!.OnClick.AddListener(() => tab.SetTab(1));
    }

    /// <summary>A small tube of the skin with three layers of liquid, clipped by the skin's glass as on the board.</summary>
    private void SkinPreview(SceneObject tile, int skin)
    {
        const float s = 0.72f;
        var glass = Node("Glass", tile, new Vector2(0, 10), new Vector2(160 * s, 560 * s));
        Picture(glass, _res.LoadPicture("Tubes/tube_back_" + skin));
        var liquid = Node("Liquid", glass, Vector2.Zero, new Vector2(160 * s, 560 * s));
        Picture(liquid, _res.LoadPicture("Tubes/tube_mask"));
        liquid.AddComponent(new Mask { ShowMaskGraphic = false });
        var band = 118 * s;
        for (var i = 0; i < PreviewLiquid.Length; i++)
        {
            var y = -560 * s / 2 + 10 * s + band * (i + 0.5f);
            Picture(Node("Band" + i, liquid, new Vector2(0, y), new Vector2(160 * s, band + 1)), null, Color.FromHex(PreviewLiquid[i]));
        }
        Picture(Node("Front", glass, Vector2.Zero, new Vector2(160 * s, 560 * s)), _res.LoadPicture("Tubes/tube_front_" + skin));
    }

    /// <summary>A lock over a shop item; every item is free, so the page takes it away when it first shows.</summary>
    private SceneObject LockCover(SceneObject item, Vector2 size)
    {
        var cover = Node("Lock", item, Vector2.Zero, size);
        var shade = Picture(cover, null, new Color(0.1f, 0.1f, 0.18f, 0.6f));
        shade.CornerRadius = 30;
        Picture(Node("Icon", cover, Vector2.Zero, new Vector2(100, 100)), _res.LoadPicture("UI/icon_lock"));
        return cover;
    }
}
