using Vialora.Platform.Logging;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

public class ShopTests
{
    private static string Shown(Tests.Play.PlayFixture f) => f.Engine.Roots[0].Find("BG")!.GetComponent<Image>()!.Sprite!.Path;

    [Theory]
    [InlineData(null, 1, "BGs/Vialora_BGs2BG_1")]
    [InlineData(0, 1, "BGs/Vialora_BGs2BG_1")]
    [InlineData(4, 4, "BGs/Vialora_BGs2BG_4")]
    [InlineData(7, 7, "BGs/Vialora_BGs2BG_1")]
    [InlineData(-3, -3, "BGs/Vialora_BGs2BG_1")]
    public void StoredThemeShowsFromLaunch(int? stored, int index, string picture)
    {
        var f = Board([1, 2], [2, 1], []);
        if (stored is { } s) f.Store.SetInt("img_index", s);
        using var _ = f.Start();
        Assert.Equal(index, f.Engine.Parts.Get<ContentThemeController>()!.GetImgIndex());
        Assert.Equal(picture, Shown(f));
        // The theme page is first activated while the scene is built, before analytics is up: the gate drops it.
        Assert.DoesNotContain("Shop_Theme_" + index + "_Click", f.Events());
        var thumbs = f.Engine.Parts.Get<ContentThemeController>()!.ThemeButtons;
        for (var k = 1; k <= thumbs.Count; k++)
        {
            Assert.Equal(k == index ? ContentThemeController.Selected : ContentThemeController.Unselected, thumbs[k - 1].Color);
            Assert.Equal(k == index, f.Engine.Parts.Get<ContentThemeController>()!.Marks[k - 1].ActiveSelf);
        }
    }

    [Fact]
    public void ThemeWithoutAPictureKeepsTheOneShown()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var themes = f.Engine.Parts.Get<ContentThemeController>()!;
        themes.SetSelected(2);
        themes.SetSelected(9);
        Assert.Equal("BGs/Vialora_BGs2BG_2", Shown(f));
        Assert.Equal(9, f.Store.GetInt("img_index"));
        Assert.Contains(f.Messages(LogType.Warning), m => m.Contains("theme 9"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThemeWithoutAPictureIsSaidOnce(bool atLaunch)
    {
        var f = Board([1, 2], [2, 1], []);
        if (atLaunch) f.Store.SetInt("img_index", 9);
        using var _ = f.Start();
        if (!atLaunch) f.Engine.Parts.Get<ContentThemeController>()!.SetSelected(9);
        Assert.Single(f.Messages(LogType.Warning), m => m.Contains("theme 9"));
    }

    [Fact]
    public void FirstOpenShowsTheTubeTabAndTabsSwitchPages()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Shop");
        f.Wait(0.6);
        var tab = f.Engine.Parts.Get<PopupShopTab>()!;
        Assert.Equal(["Shop_Click", "Tab_Tube_Click"], f.Events());
        Assert.Equal((0, "TUBE"), (tab.GetTabNumber(), tab.TitleShop!.Value));
        Assert.True(tab.TubeScrollView!.ActiveSelf);
        Assert.False(f.TapButton("Theme1"));
        f.Tap("TabTheme");
        Assert.Equal((1, "THEME"), (tab.GetTabNumber(), tab.TitleShop.Value));
        Assert.Equal(tab.ActiveColor, tab.ThemeTab!.GetComponent<Image>()!.Color);
        Assert.Equal(tab.NormalColor, tab.TubeTab!.GetComponent<Image>()!.Color);
        tab.SetTab(-4);
        Assert.True(tab.ThemeScrollView!.ActiveSelf);
        Assert.False(tab.TubeScrollView.ActiveSelf);
    }

    [Fact]
    public void ThemeButtonSwapsTheBackgroundAtOnce()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Shop");
        f.Wait(0.6);
        f.Tap("TabTheme");
        f.Tap("Theme3");
        Assert.Equal("BGs/Vialora_BGs2BG_3", Shown(f));
        Assert.Equal(3, f.Store.GetInt("img_index"));
        Assert.Equal("Shop_Theme_3_Click", f.Events()[^1]);
    }

    [Fact]
    public void SkinChangeKeepsThePositionAndTheHistory()
    {
        using var f = Board([1, 2], [2, 1], [], []).Start();
        f.TapTube(0);
        f.TapTube(2);
        f.Wait(4);
        var board = f.Board();
        var history = f.Game.PreviousState.Levels.Count;
        Assert.Equal(1, history);
        f.Tap("Shop");
        f.Wait(0.6);
        f.Tap("Skin5");
        f.Wait(0.5);
        Assert.Equal(5, f.Engine.ChosenTubeSkin);
        Assert.Equal(board, f.Board());
        Assert.Equal(history, f.Game.PreviousState.Levels.Count);
        Assert.All(f.Game.ActiveTubes, t => Assert.Contains(t, f.Game.Pools[5]));
        Assert.Equal("Shop_Tube_5_Click", f.Events()[^1]);
        var skins = f.Engine.ActiveButtons().Where(b => b.GameObject.Name.StartsWith("Skin")).ToList();
        Assert.All(skins, b => Assert.Equal(b.GameObject.Name == "Skin5" ? ContentThemeController.Selected : ContentThemeController.Unselected, b.TargetGraphic!.Color));
    }

    [Fact]
    public void ChoosingTheSkinInUseStillRestarts()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Shop");
        f.Wait(0.6);
        var before = f.Game.ActiveTubes.ToList();
        f.Tap("Skin0");
        Assert.NotEqual(before.Count, f.Game.ActiveTubes.Count); // cleared for the new placement
        f.Wait(0.5);
        Assert.Equal(3, f.Game.ActiveTubes.Count);
    }

    [Fact]
    public void StandAloneSkinButtonRestartsWithItsSkinWithoutAnEvent()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var o = new Platform.Scene.SceneObject("ChangeTube", f.Engine.Roots[0]);
        o.AddComponent(new Image { Color = Platform.Scene.Color.Clear });
        var button = o.AddComponent(new Button());
        o.AddComponent(new ChangeTubeButton { TubeIndex = 6 });
        var before = f.Events().Count;
        Assert.True(button.Press());
        f.Wait(0.3);
        Assert.Equal(6, f.Engine.ChosenTubeSkin);
        Assert.All(f.Game.ActiveTubes, t => Assert.Contains(t, f.Game.Pools[6]));
        Assert.Equal(before, f.Events().Count);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void SkinBeyondTheTemplatesHighlightsNoneAndPlays(int stored)
    {
        using var f = Board([1, 2], [2, 1], []);
        f.Store.SetInt("CurrentTube", stored);
        f.Start();
        f.Tap("Shop");
        f.Wait(0.6);
        var skins = f.Engine.ActiveButtons().Where(b => b.GameObject.Name.StartsWith("Skin")).ToList();
        Assert.Equal(8, skins.Count);
        Assert.All(skins, b => Assert.Equal(ContentThemeController.Unselected, b.TargetGraphic!.Color));
        Assert.Empty(f.Messages(LogType.Exception));
        Assert.Equal(3, f.Game.ActiveTubes.Count);
    }
}
