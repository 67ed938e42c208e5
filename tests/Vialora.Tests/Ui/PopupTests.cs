using System.Numerics;
using Vialora.Platform.Logging;
using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

public class PopupTests
{
    [Theory]
    [InlineData("Setting", "Setting_Click")]
    [InlineData("Shop", "Shop_Click")]
    [InlineData("Retry", "Retry_Click")]
    [InlineData("Undo", "Undo_Click")]
    public void ActionBarButtonLogsItsEventBeforeItsOperation(string button, string expected)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var before = f.Events().Count;
        var beforeSocial = f.Events("social").Count;
        f.Tap(button);
        Assert.Equal(expected, f.Events().Skip(before).First());
        Assert.Equal(expected, f.Events("social").Skip(beforeSocial).First());
    }

    [Theory]
    [InlineData("Rate", "Rate_Click", "Rate")]
    [InlineData("Policy", "Policy_Click", "Policy")]
    [InlineData("CloseSetting", "Close_Setting_Click", null)]
    public void SettingsPopupButtonsLogAndOpen(string button, string expected, string? opens)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Setting");
        f.Wait(0.5);
        f.Tap(button);
        f.Wait(1);
        Assert.Equal(expected, f.Events()[^1]);
        Assert.False(f.Game.PopupSetting!.ActiveSelf);
        Assert.Equal(opens == "Rate", f.Game.PopupRate!.ActiveSelf);
        Assert.Equal(opens == "Policy", f.Game.PopupPolicy!.ActiveSelf);
        Assert.Equal(opens != null, f.Game.PopupBackground!.ActiveSelf);
    }

    [Fact]
    public void SettingsSlideInFasterThanTheOthers()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        g.Setting();
        f.Wait(0.3);
        Assert.NotEqual(Vector2.Zero, Anchored(g.PopupSetting));
        f.Wait(0.05);
        Assert.Equal(Vector2.Zero, Anchored(g.PopupSetting));
        g.Shop();
        f.Wait(0.45);
        Assert.NotEqual(Vector2.Zero, Anchored(g.PopupShop));
        f.Wait(0.1);
        Assert.Equal(Vector2.Zero, Anchored(g.PopupShop));
        Assert.False(g.PopupSetting!.ActiveSelf);
        Assert.True(g.PopupBackground!.ActiveSelf);
    }

    [Theory]
    [InlineData("Rate")]
    [InlineData("Policy")]
    [InlineData("Shop")]
    public void OpeningFromTheBarSendsTheClosedSettingsDownToo(string popup)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        (popup switch { "Rate" => (Action)g.Rate, "Policy" => g.Policy, _ => g.Shop })();
        f.Wait(1);
        Assert.False(g.PopupSetting!.ActiveSelf);
        Assert.Equal(new Vector2(0, -1920), Anchored(g.PopupSetting));
    }

    [Fact]
    public void CloseHidesThePopupAndLaterTheBackgroundOnTheUnscaledClock()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        g.Setting();
        f.Wait(0.5);
        f.Engine.Clock.TimeScale = 0; // game time stops: the slide stands still, the background still goes
        g.ClosePopup("Setting");
        f.Wait(0.45);
        Assert.True(g.PopupBackground!.ActiveSelf);
        f.Wait(0.1);
        Assert.False(g.PopupBackground.ActiveSelf);
        Assert.True(g.PopupSetting!.ActiveSelf);
        f.Engine.Clock.TimeScale = 1;
        f.Wait(0.6);
        Assert.False(g.PopupSetting.ActiveSelf);
    }

    [Theory]
    [InlineData("setting")]
    [InlineData("")]
    [InlineData(null)]
    public void CloseWithAnUnknownNameMovesNothingButStillHidesTheBackground(string? name)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        g.Setting();
        f.Wait(0.5);
        g.ClosePopup(name);
        f.Wait(1);
        Assert.True(g.PopupSetting!.ActiveSelf);
        Assert.Equal(Vector2.Zero, Anchored(g.PopupSetting));
        Assert.False(g.PopupBackground!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.2)]
    [InlineData(0.45)]
    public void ReopenedSoonAfterACloseKeepsItsBackgroundAndStaysOpen(double after)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        g.Setting();
        f.Wait(0.5);
        g.ClosePopup("Setting");
        f.Wait(after);
        g.Setting();
        f.Wait(1.5);
        Assert.True(g.PopupBackground!.ActiveSelf);
        Assert.True(g.PopupSetting!.ActiveSelf);
        Assert.Equal(Vector2.Zero, Anchored(g.PopupSetting));
    }

    [Fact]
    public void TwoClosesInARowEachHideTheBackground()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var g = f.Game;
        g.Setting();
        f.Wait(0.5);
        g.ClosePopup("Setting");
        f.Wait(0.1);
        g.ClosePopup("Setting");
        f.Wait(1);
        Assert.False(g.PopupBackground!.ActiveSelf);
        Assert.False(g.PopupSetting!.ActiveSelf);
    }

    [Fact]
    public void RateNowHidesTheBackgroundAtOnceAndOpensTheStorePageAsAnArgument()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var opened = new List<string>();
        ((Platform.Device.DesktopDevice)f.Engine.Device).Launcher = url => { opened.Add(url); return true; };
        var g = f.Game;
        g.Setting();
        f.Wait(0.5);
        f.Tap("Rate");
        f.Wait(0.6);
        f.Tap("RateNow");
        Assert.False(g.PopupBackground!.ActiveSelf);
        Assert.True(g.PopupRate!.ActiveSelf); // still sliding down
        var url = Assert.Single(opened);
        Assert.StartsWith("https://", url);
        Assert.Equal(StoreLink.Url, url);
        Assert.Equal("Rate_Now_Click", f.Events()[^1]);
        f.Wait(1);
        Assert.False(g.PopupRate.ActiveSelf);
    }

    [Fact]
    public void AnUnknownActionThrowsAndNeitherLogsNorRuns()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var setting = f.Engine.ActiveButtons().Single(b => b.GameObject.Name == "Setting");
        setting.GameObject.GetComponent<ActionButton>()!.Action = (ButtonAction)14;
        var before = f.Events().Count;
        f.Tap("Setting");
        Assert.Equal(before, f.Events().Count);
        Assert.False(f.Game.PopupSetting!.ActiveSelf);
        Assert.Contains(f.Messages(LogType.Exception), m => m.Contains("ArgumentOutOfRange"));
    }

    [Fact]
    public void DismissingTheSpotlightLogsNothing() => Assert.Null(ActionButton.EventName(ButtonAction.DestroyTut));

    [Fact]
    public void BackgroundBlocksTheBoardWhileAPopupIsUp()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Setting");
        f.Wait(0.5);
        f.TapTube(2);
        Assert.Null(f.Game.From);
        Assert.False(f.TapButton("Shop")); // the bar's button lies under the background
    }
}
