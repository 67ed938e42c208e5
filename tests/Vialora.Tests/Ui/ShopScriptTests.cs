using System.Text.Json;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Ui;

/// <summary>The shop driven by a script through the real executable, headless, on a fresh data folder.</summary>
public class ShopScriptTests
{
    [Fact]
    public void ThemeAndSkinChosenInTheShopAreStoredAndTheBoardStays()
    {
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", string.Join('\n',
            "wait 0.1", "tap Shop", "tap TabTheme", "tap Theme3", "tap TabTube", "tap Skin5", "tap CloseShop", "wait 1", "dump " + tmp["d.json"]));
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(tmp["d.json"]));
        var d = doc.RootElement;
        Assert.Equal(3, d.GetProperty("prefs").GetProperty("img_index").GetInt32());
        Assert.Equal(5, d.GetProperty("prefs").GetProperty("CurrentTube").GetInt32());
        Assert.Equal("[[1,1],[1,1]]", d.GetProperty("play.tubes").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal("BGs/Vialora_BGs2BG_3", d.GetProperty("shop").GetProperty("background").GetString());
        foreach (var popup in d.GetProperty("popups").EnumerateObject()) Assert.False(popup.Value.GetBoolean(), popup.Name);
        var events = d.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("channel").GetString() == "analytics").Select(e => e.GetProperty("name").GetString())
            .Where(n => n!.EndsWith("_Click")).ToList();
        // The launch's "Shop_Theme_1_Click" comes while the scene is built, before analytics is up, and is dropped.
        Assert.Equal(["Shop_Click", "Tab_Tube_Click", "Tab_Them_Click", "Shop_Theme_3_Click", "Tab_Tube_Click", "Shop_Tube_5_Click", "Close_Shop_Click"], events);
    }
}
