using System.Drawing;
using System.IO.Hashing;
using System.Numerics;
using System.Text;
using ImGuiNET;
using Vialora.Platform.Logging;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.DevTools;

/// <summary>
/// The window shows the console from a picture while a hash of its draw lists is unchanged, and leaves the game
/// under its opaque inside undrawn. Every change that shows must change the hash (else a stale console stays on
/// screen), and the hidden rectangle must never cover what the player sees of the game. Headless, on the real
/// ImGui frames.
/// </summary>
public sealed class ConsolePictureTests : IDisposable
{
    private readonly ToolsFixture _f = new();
    private readonly XxHash3 _hasher = new();
    private readonly ImGuiRenderer _renderer = new();

    public ConsolePictureTests()
    {
        // Enough lines to scroll, a few repeated (for collapse).
        for (var i = 0; i < 200; i++) _f.Engine.Logger.Log(i % 10 == 0 ? "again" : $"line {i}");
        _f.Engine.Logger.Log("again");
        _f.Key("GRAVE");
        _f.Frames(3);
    }

    private int Width => _f.Engine.Screen.Width;
    private int Height => _f.Engine.Screen.Height;

    private (int First, int End) Run()
    {
        var data = _f.Engine.Gui.DrawData!.Value;
        return ToolLayers.Run(new ToolLayers.ListOwners(data), Encoding.UTF8.GetBytes("Console##123456"));
    }

    private ulong Hash()
    {
        var data = _f.Engine.Gui.DrawData!.Value;
        var (first, end) = Run();
        Assert.True(end > first, "the console drew no lists");
        return ToolLayers.Hash(_hasher, data, first, end, Width, Height, 1);
    }

    private string[] Owners()
    {
        var owners = new ToolLayers.ListOwners(_f.Engine.Gui.DrawData!.Value);
        return Enumerable.Range(0, owners.Count).Select(i => Encoding.UTF8.GetString(owners.Owner(i))).ToArray();
    }

    private Vector2 ItemCentre(string item)
    {
        Assert.True(_f.Engine.Gui.TryItem(item, out var min, out var max), $"no {item}");
        return (min + max) / 2;
    }

    [Fact]
    public void The_picture_holds_the_console_and_its_scroll_view_and_nothing_drawn_over_them()
    {
        // A tooltip over the game, and the overlay.
        _f.Tools.Fps.GameObject.SetActive(true);
        _f.Engine.Gui.PointerMove(ItemCentre("Console/Clear"));
        _f.Frames(3);
        var owners = Owners();
        var (first, end) = Run();
        Assert.Equal(["Console##123456", "Console##123456/scroll"], owners[first..end].Select(o => o.Split('_')[0]));
        Assert.Contains(owners[end..], o => o.StartsWith("##Tooltip", StringComparison.Ordinal));
        Assert.Equal("##Foreground", owners[^1]);
    }

    [Fact]
    public void A_console_that_stands_still_keeps_its_hash()
    {
        var before = Hash();
        _f.Frames(5);
        Assert.Equal(before, Hash());
    }

    public static TheoryData<string> Changes => new()
    {
        "new log entry", "scroll", "collapse", "hover on Clear", "click on Clear", "drag", "screen resize", "font texture",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_that_shows_changes_the_hash(string change)
    {
        var gui = _f.Engine.Gui;
        // The pointer rests off the console first, so a hover is a change of its own.
        gui.PointerMove(new Vector2(5, 5));
        _f.Frames(2);
        var before = Hash();
        var width = Width;
        switch (change)
        {
            case "new log entry": _f.Engine.Logger.Log("one more"); break;
            case "scroll":
                gui.PointerMove(new Vector2(Width / 2f, Height / 2f));
                gui.Wheel(0, -1);
                break;
            case "collapse": _f.Console.Collapse = true; break;
            case "hover on Clear": gui.PointerMove(ItemCentre("Console/Clear")); break;
            case "click on Clear": _f.TapTool("Console/Clear"); break;
            case "drag": _f.Console.WindowRect = new RectangleF(60, 80, 300, 400); break;
            case "screen resize":
                _f.Engine.Screen.Width -= 100;
                width = Width;
                break;
            case "font texture": gui.SetFontTexture(777); break;
        }
        _f.Frames(2);
        Assert.NotEqual(before, ToolLayers.Hash(_hasher, gui.DrawData!.Value, Run().First, Run().End, width, Height, 1));
    }

    [Fact]
    public void The_hidden_rectangle_is_the_console_where_it_is_and_nothing_once_it_closes()
    {
        var r = _f.Console.WindowRect;
        Assert.Equal(new PixelRect((int)r.X, (int)r.Y, (int)r.Right, (int)r.Bottom), _renderer.Hidden(_f.Engine.Gui, Width, Height));
        // Moved into a corner: the rectangle follows, and the rest of the screen is the game's again.
        _f.Console.WindowRect = new RectangleF(Width - 300, Height - 200, 300, 200);
        _f.Frames(2);
        Assert.Equal(new PixelRect(Width - 300, Height - 200, Width, Height), _renderer.Hidden(_f.Engine.Gui, Width, Height));
        _f.Key("GRAVE");
        _f.Frames(1);
        Assert.True(_renderer.Hidden(_f.Engine.Gui, Width, Height).Empty);
        Assert.Empty(_f.Engine.Gui.StillWindows);
    }

    [Fact]
    public void A_console_that_is_not_drawn_yet_or_lets_the_game_through_hides_nothing()
    {
        // The frame a window first appears in, ImGui may leave it out: it is then neither a picture nor hiding anything.
        using (var fresh = new ToolsFixture())
        {
            fresh.Key("GRAVE");
            Assert.Empty(fresh.Engine.Gui.StillWindows);
            Assert.True(_renderer.Hidden(fresh.Engine.Gui, fresh.Engine.Screen.Width, fresh.Engine.Screen.Height).Empty);
            fresh.Frames(1);
            Assert.False(_renderer.Hidden(fresh.Engine.Gui, fresh.Engine.Screen.Width, fresh.Engine.Screen.Height).Empty);
        }
        _f.Frames(1);
        // A see-through background (someone's style change) lets the game show: nothing may be left undrawn.
        ImGui.GetStyle().Colors[(int)ImGuiCol.TitleBgActive].W = 0.9f;
        ImGui.GetStyle().Colors[(int)ImGuiCol.TitleBg].W = 0.9f;
        _f.Frames(1);
        Assert.True(_renderer.Hidden(_f.Engine.Gui, Width, Height).Empty);
        Assert.NotEmpty(_f.Engine.Gui.StillWindows);
    }

    [Fact]
    public void Hidden_tools_hide_nothing_and_offer_no_picture()
    {
        _f.Key("GRAVE");
        _f.Frames(2);
        Assert.False(_f.Engine.Gui.Shown);
        Assert.Null(_f.Engine.Gui.DrawData);
        Assert.True(_renderer.Hidden(_f.Engine.Gui, Width, Height).Empty);
        // The tuning panel alone is not a still window.
        _f.Tuning.GameObject.SetActive(true);
        _f.Frames(2);
        Assert.Empty(_f.Engine.Gui.StillWindows);
        Assert.True(_renderer.Hidden(_f.Engine.Gui, Width, Height).Empty);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _f.Dispose();
    }
}
