using Vialora.DevTools;

namespace Vialora.Tests.DevTools;

public class FpsDisplayTests
{
    private static void Step(ToolsFixture f, float dt)
    {
        f.Engine.Step(dt);
        f.Engine.RunGuiPass();
    }

    [Fact]
    public void A_steady_frame_time_settles_and_a_jump_moves_a_tenth_of_the_way_each_frame()
    {
        using var f = new ToolsFixture();
        f.Key("F2");
        for (var i = 0; i < 300; i++) Step(f, 0.020f);
        Assert.Equal("20.0 ms (50 fps)", f.Fps.Line1);
        var shown = f.Fps.DeltaTime;
        for (var i = 0; i < 3; i++)
        {
            Step(f, 0.040f);
            var expected = shown + (0.040f - shown) * 0.1f;
            Assert.Equal(expected, f.Fps.DeltaTime, 1e-6f);
            shown = f.Fps.DeltaTime;
        }
        Assert.Equal("25.4 ms (39 fps)", f.Fps.Line1);
    }

    [Fact]
    public void A_slowed_game_clock_does_not_change_the_frame_time()
    {
        using var f = new ToolsFixture();
        f.Key("F2");
        f.Engine.Clock.TimeScale = 0.25f;
        for (var i = 0; i < 300; i++) Step(f, 0.020f);
        Assert.Equal("20.0 ms (50 fps)", f.Fps.Line1);
    }

    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 30)]
    public void Showing_the_overlay_switches_vertical_sync_off_and_sets_the_target_only_when_asked(bool setTarget, int target)
    {
        using var f = new ToolsFixture();
        f.Fps.SetTargetFPS = setTarget;
        f.Fps.TargetFPS = 30;
        Assert.Equal(1, f.Engine.Clock.VSyncCount);
        f.Key("F2");
        Assert.Equal(0, f.Engine.Clock.VSyncCount);
        Assert.Equal(target, f.Engine.Clock.TargetFrameRate);
        Assert.Equal($"targetFrameRate:{target} - vSyncCount:0 - LoadTime:0", f.Fps.Line2);
    }

    [Fact]
    public void The_second_line_shows_the_stamped_load_time()
    {
        using var f = new ToolsFixture();
        LoadTime.Of(f.Engine).StartTime = 0.25f;
        LoadTime.Of(f.Engine).ThisTime = 1.5f;
        f.Key("F2");
        Assert.Equal("targetFrameRate:60 - vSyncCount:0 - LoadTime:1.25", f.Fps.Line2);
    }

    [Fact]
    public void The_style_follows_the_screen_height()
    {
        using var f = new ToolsFixture();
        f.Key("F2");
        Assert.Equal(1920 * 2 / 100, f.Fps.Style.FontSize);
        Assert.Equal(new System.Numerics.Vector4(0, 1, 0.5f, 1), f.Fps.Style.TextColor);
    }

    [Fact]
    public void Hidden_tools_build_no_interface_frame_and_a_shown_one_builds_one_each_frame()
    {
        using var f = new ToolsFixture();
        f.Frames(30);
        Assert.Equal(0, f.Engine.Gui.Frames);
        f.Key("F2");
        var n = f.Engine.Gui.Frames;
        f.Frames(10);
        Assert.Equal(n + 10, f.Engine.Gui.Frames);
        f.Key("F2");
        var hidden = f.Engine.Gui.Frames;
        f.Frames(10);
        Assert.Equal(hidden, f.Engine.Gui.Frames);
        Assert.False(f.Tools.FpsShown);
    }
}
