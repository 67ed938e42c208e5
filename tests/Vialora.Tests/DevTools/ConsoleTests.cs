using System.Numerics;
using Vialora.DevTools;
using Vialora.Platform.Logging;
using Console = Vialora.DevTools.Console;

namespace Vialora.Tests.DevTools;

public class ConsoleTests
{
    // Presses one frame apart unless a gap is given; frames are 1/60 s.
    [Theory]
    [InlineData(10, 1, true)]
    [InlineData(9, 1, false)]
    [InlineData(20, 1, true)]
    [InlineData(10, 170, true)] // 2.83 s between presses still keeps one burst
    [InlineData(10, 180, false)] // 3 s between presses: every press is a burst of its own
    public void An_escape_burst_of_ten_or_more_toggles_once_three_seconds_after_its_last_press(int presses, int gapFrames, bool toggles)
    {
        using var f = new ToolsFixture();
        for (var i = 0; i < presses; i++)
        {
            if (i > 0) f.Frames(gapFrames - 1);
            f.Key("ESCAPE");
        }
        var lastPress = f.Engine.Clock.UnscaledTime;
        while (f.Engine.Clock.UnscaledTime - lastPress < 2.96) f.Frames(1);
        Assert.False(f.Console.Show);
        f.Frames(4);
        Assert.Equal(toggles, f.Console.Show);
        // The burst is spent: nothing more happens later.
        f.Frames(400);
        Assert.Equal(toggles, f.Console.Show);
    }

    [Fact]
    public void A_second_burst_toggles_the_window_back()
    {
        using var f = new ToolsFixture();
        for (var burst = 0; burst < 2; burst++)
        {
            for (var i = 0; i < 10; i++) f.Key("ESCAPE");
            f.Frames(200);
        }
        Assert.False(f.Console.Show);
    }

    [Fact]
    public void The_toggle_key_shows_the_window_and_logs_the_new_state()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        Assert.True(f.Console.Show);
        Assert.Equal(new Log("True", "", LogType.Log), f.Console.Logs[^1]);
        Assert.True(f.Engine.Gui.Shown);
        f.Key("GRAVE");
        Assert.False(f.Console.Show);
        Assert.Equal("False", f.Console.Logs[^1].Message);
        f.Frames(1);
        Assert.False(f.Engine.Gui.Shown);
    }

    [Theory]
    [InlineData(LogType.Log, true)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Assert, true)]
    [InlineData(LogType.Exception, true)]
    [InlineData((LogType)7, false)]
    public void Messages_are_captured_by_their_type_flag(LogType type, bool captured)
    {
        using var f = new ToolsFixture();
        f.Console.Clear();
        f.Engine.Logger.Write(type, "message", "at Somewhere()");
        Assert.Equal(captured ? 1 : 0, f.Console.Count);
    }

    [Fact]
    public void An_error_is_kept_with_its_stack_trace_and_shown_red()
    {
        using var f = new ToolsFixture();
        f.Console.HandleLog("boom", "at A()\nat B()", LogType.Error);
        Assert.Equal(new Log("boom", "at A()\nat B()", LogType.Error), f.Console.Logs[^1]);
        Assert.Equal(Console.LogTypeColors[LogType.Exception], Console.LogTypeColors[LogType.Error]);
        var red = Console.LogTypeColors[LogType.Error];
        Assert.True(red.X > 0.9f && red.Y < 0.5f && red.Z < 0.5f, $"error colour {red} is not red");
        Assert.Equal(Console.LogTypeColors[LogType.Log], Console.LogTypeColors[LogType.Assert]);
    }

    [Fact]
    public void Collapse_hides_only_a_message_that_repeats_the_one_just_before()
    {
        using var f = new ToolsFixture();
        f.Console.Clear();
        foreach (var m in new[] { "A", "A", "B", "A" }) f.Console.HandleLog(m, "", LogType.Log);
        Assert.Equal(["A", "A", "B", "A"], f.Console.Shown().Select(l => l.Message));
        f.Key("GRAVE");
        f.Console.Clear();
        foreach (var m in new[] { "A", "A", "B", "A" }) f.Console.HandleLog(m, "", LogType.Log);
        f.Frames(1);
        f.TapTool("Console/Collapse");
        Assert.True(f.Console.Collapse);
        Assert.Equal(["A", "B", "A"], f.Console.Shown().Select(l => l.Message));
    }

    [Fact]
    public void Clear_empties_the_list_and_later_messages_appear_again()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        f.Engine.Logger.Log("before");
        f.Frames(1);
        f.TapTool("Console/Clear");
        Assert.Equal(0, f.Console.Count);
        f.Engine.Logger.Error("after");
        Assert.Equal(["after"], f.Console.Logs.Select(l => l.Message));
    }

    [Fact]
    public void The_T_key_logs_a_test_error_with_its_stack_trace_and_the_game_goes_on()
    {
        using var f = new ToolsFixture();
        f.Key("T");
        var e = f.Console.Logs[^1];
        Assert.Equal(LogType.Exception, e.Type);
        Assert.StartsWith("IndexOutOfRangeException", e.Message);
        Assert.NotEqual("", e.StackTrace);
        f.Play.TapTube(0);
        Assert.Same(f.Play.Tube(0), f.Play.Game.From);
    }

    [Fact]
    public void The_console_keeps_the_newest_5000_entries()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        for (var i = 0; i < 12_000; i++) f.Engine.Logger.Log("line " + i);
        f.Frames(2);
        var logs = f.Console.Logs;
        Assert.Equal(Console.MaxEntries, logs.Count);
        Assert.Equal("line 7000", logs[0].Message);
        Assert.Equal("line 11999", logs[^1].Message);
    }

    [Fact]
    public void A_huge_message_is_kept_whole_but_drawn_cut()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        var huge = string.Concat(Enumerable.Repeat("0123456789\n", 100_000));
        f.Engine.Logger.Error(huge);
        f.Frames(2);
        Assert.Equal(huge, f.Console.Logs[^1].Message);
        var view = LogView.Of(f.Console.Logs[^1], withStack: true);
        // The message and the stack trace are cut to their line limit each, with a note of what was left out.
        Assert.True(view.Lines <= 2 * (LogView.MaxLines + 1), $"{view.Lines} lines drawn");
        Assert.Contains("more characters)", view.Text);
        Assert.True(view.Text.Length < 3 * LogView.MaxChars);
    }

    [Fact]
    public void A_tap_on_the_console_does_not_reach_the_board()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        f.Frames(1);
        f.Tap(f.TubeCentre(0));
        Assert.Null(f.Play.Game.From);
        f.Key("GRAVE");
        f.Frames(1);
        f.Tap(f.TubeCentre(0));
        Assert.Same(f.Play.Tube(0), f.Play.Game.From);
    }


    // ImGui draws the console (its size is given) in the very frame it appears, so a tap in the next frame lands
    // on a window the player already sees: the first showing, and a showing again while the overlay keeps the
    // interface pass running (then the console appears anew).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_right_after_the_console_appears_does_not_reach_the_board(bool reopenedUnderOverlay)
    {
        using var f = new ToolsFixture();
        if (reopenedUnderOverlay)
        {
            f.Key("F2");
            f.Key("GRAVE");
            f.Frames(2);
            f.Key("GRAVE");
            f.Frames(2);
        }
        f.Key("GRAVE");
        Assert.True(f.Engine.Gui.Shown);
        f.Tap(f.TubeCentre(0));
        Assert.Null(f.Play.Game.From);
    }
    [Fact]
    public void Dragging_the_title_bar_moves_the_window()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        f.Frames(1);
        var before = f.Console.WindowRect;
        var gui = f.Engine.Gui;
        var grab = new Vector2(before.X + 200, before.Y + 8);
        gui.PointerMove(grab);
        gui.PointerButton(true);
        f.Frames(1);
        for (var i = 1; i <= 10; i++)
        {
            gui.PointerMove(grab + new Vector2(0, 30 * i));
            f.Frames(1);
        }
        gui.PointerButton(false);
        f.Frames(2);
        Assert.Equal(before.X, f.Console.WindowRect.X, 0.5f);
        // The screen is only 40 units taller than the window, so it can go down by the margin twice at most.
        Assert.True(f.Console.WindowRect.Y > before.Y + 10, $"window at {f.Console.WindowRect}, was {before}");
    }

    [Fact]
    public void A_real_click_works_after_the_console_was_closed_mid_press_and_opened_again()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        f.Frames(2);
        Assert.True(f.Engine.Gui.TryItem("Console/Clear", out var min, out var max));
        var gui = f.Engine.Gui;
        var title = new System.Numerics.Vector2(f.Console.WindowRect.X + 100, f.Console.WindowRect.Y + 8);
        gui.PointerMove(title);
        gui.PointerButton(true);
        f.Frames(1);
        // Closed with the button held on the title bar; moved to Clear and released while closed; opened again.
        f.Key("GRAVE");
        gui.PointerMove((min + max) / 2);
        gui.PointerButton(false);
        f.Frames(1);
        f.Key("GRAVE");
        f.Frames(2);
        gui.PointerButton(true);
        f.Frames(1);
        gui.PointerButton(false);
        f.Frames(1);
        Assert.Equal(0, f.Console.Count);
    }

    [Fact]
    public void A_disabled_console_stops_capturing()
    {
        using var f = new ToolsFixture();
        f.Console.Enabled = false;
        var n = f.Console.Count;
        f.Engine.Logger.Error("unseen");
        Assert.Equal(n, f.Console.Count);
        f.Console.Enabled = true;
        f.Engine.Logger.Error("seen");
        Assert.Equal(n + 1, f.Console.Count);
    }

    [Fact]
    public void Messages_from_other_threads_are_all_kept()
    {
        using var f = new ToolsFixture();
        f.Key("GRAVE");
        f.Console.Clear();
        var logger = f.Engine.Logger;
        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++) logger.Write(LogType.Log, $"w{w} {i}", "");
        })).ToArray();
        while (!Task.WhenAll(workers).IsCompleted) f.Frames(1);
        f.Frames(1);
        // Only the workers' lines: the frames may run long enough for the game's own (the reminders' pass at 10 s).
        Assert.Equal(2000, f.Console.Logs.Count(l => l.Message.StartsWith('w')));
    }
}
