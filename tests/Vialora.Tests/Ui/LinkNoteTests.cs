using Vialora.Platform.Device;
using Vialora.Platform.Scene;
using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

/// <summary>A link no browser opens: the popup it came from is up again and shows the address instead of doing nothing.</summary>
public class LinkNoteTests
{
    public enum Launch
    {
        Refused,      // the launcher reports failure at once
        Missing,      // no such launcher program
        FailsLater,   // the launcher starts, then ends with a failure status
    }

    [Theory]
    [InlineData("Rate", "RateNow", Launch.Refused)]
    [InlineData("Rate", "RateNow", Launch.Missing)]
    [InlineData("Rate", "RateNow", Launch.FailsLater)]
    [InlineData("Policy", "PolicyLink", Launch.Refused)]
    [InlineData("Policy", "PolicyLink", Launch.Missing)]
    [InlineData("Policy", "PolicyLink", Launch.FailsLater)]
    public void The_popup_shows_the_address_when_no_browser_opens(string popupButton, string link, Launch launch)
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var device = (DesktopDevice)f.Engine.Device;
        switch (launch)
        {
            case Launch.Refused: device.Launcher = _ => false; break;
            case Launch.Missing: device.LauncherProgram = "/nonexistent/vialora-test-launcher"; break;
            case Launch.FailsLater: device.LauncherProgram = "false"; break;
        }
        var g = f.Game;
        g.Setting();
        f.Wait(0.6);
        f.Tap(popupButton);
        f.Wait(0.6);
        f.Tap(link);

        var popup = popupButton == "Rate" ? g.PopupRate! : g.PopupPolicy!;
        var note = popup.GetComponent<LinkNote>()!;
        // The launcher's process ends in its own time: frames run until its answer is in (bounded in count).
        for (var i = 0; i < 4000 && note.Shown == null; i++)
        {
            f.Wait(0.05);
            if (launch == Launch.FailsLater) Thread.Sleep(2);
        }
        f.Wait(1);

        var url = popupButton == "Rate" ? StoreLink.Url : PrivacyLink.Url;
        Assert.Equal(url, note.Shown);
        Assert.True(popup.ActiveSelf);
        Assert.True(g.PopupBackground!.ActiveSelf);
        Assert.True(popup.Find("LinkNote")!.ActiveSelf);
        var text = popup.Find("LinkNote")!.GetComponent<Platform.Ui.Text>()!.Value;
        Assert.Equal(url["https://".Length..], string.Concat(text[(text.IndexOf('\n') + 1)..].Split('\n')));
        if (popupButton == "Rate") Assert.False(popup.Find("Ask")!.ActiveSelf);
    }

    [Fact]
    public void A_browser_that_opens_leaves_the_popups_as_they_were()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        var opened = new List<string>();
        ((DesktopDevice)f.Engine.Device).Launcher = url => { opened.Add(url); return true; };
        var g = f.Game;
        g.Setting();
        f.Wait(0.6);
        f.Tap("Policy");
        f.Wait(0.6);
        f.Tap("PolicyLink");
        f.Wait(1);
        Assert.Equal([PrivacyLink.Url], opened);
        Assert.Null(g.PopupPolicy!.GetComponent<LinkNote>()!.Shown);
        Assert.False(g.PopupPolicy.Find("LinkNote")!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.vialora.liquidsort", 34)]
    [InlineData("https://example.org/a", 34)]
    [InlineData("https://example.org/averyveryveryveryveryveryverylongsegmentwithoutbreaks", 20)]
    public void A_long_address_is_broken_into_lines_that_fit_and_read_back_whole(string url, int width)
    {
        var lines = LinkNote.Breakable(url, width).Split('\n');
        Assert.All(lines, line => Assert.InRange(line.Length, 1, width));
        Assert.Equal(url["https://".Length..], string.Concat(lines));
    }
}
