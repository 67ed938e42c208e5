using Vialora.DevTools;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.Tests.DevTools;

public class TuningTests
{
    private static ViewValueEditPanel Row(ToolsFixture f, ValueKey key) => f.Tuning.Rows.Single(r => r.ValueKey == key);

    // The panel's arithmetic, ranges and effects are checked from the controller's own defaults, whatever pace the scene chose.
    private static ToolsFixture FromDefaults(ToolsFixture f)
    {
        var game = f.Play.Game;
        (game.MoveSpeed, game.MoveBackSpeed, game.MinMoveTime, game.RotateTime, game.RotateBackTime) = (1.7f, 1.2f, 0.3f, 1f, 1f);
        return f;
    }

    private static ToolsFixture Open()
    {
        var f = FromDefaults(new ToolsFixture());
        f.Key("F3");
        f.Frames(1);
        return f;
    }

    private static void SetStep(ToolsFixture f, ValueKey key, string text)
    {
        f.TapTool($"Tuning/{key}/step");
        f.Type(text);
    }

    [Fact]
    public void Two_steps_of_a_half_add_one_to_the_move_speed_and_the_row_shows_it()
    {
        using var f = Open();
        SetStep(f, ValueKey.MoveSpeed, "0.5");
        f.TapTool("Tuning/MoveSpeed/+");
        f.TapTool("Tuning/MoveSpeed/+");
        Assert.Equal(2.7f, f.Play.Game.MoveSpeed, 1e-5f);
        Assert.Equal("2.7", Row(f, ValueKey.MoveSpeed).InputValue);
        Assert.Equal(2700f, f.Play.Tube(0).MoveSpeed, 0.01f);
        f.TapTool("Tuning/MoveSpeed/-");
        Assert.Equal("2.2", Row(f, ValueKey.MoveSpeed).InputValue);
    }

    // Sums of steps carry float noise; the row shows what a tester typed towards.
    [Theory]
    [InlineData(ValueKey.RotateTime, "0.1", "-", 2, "0.8")]
    [InlineData(ValueKey.MoveBackSpeed, "0.1", "-", 4, "0.8")]
    [InlineData(ValueKey.MinMoveTime, "0.1", "-", 2, "0.1")]
    [InlineData(ValueKey.RotateTime, "0.1", "+", 3, "1.3")]
    [InlineData(ValueKey.RotateTime, "0.0001", "+", 1, "1.0001")]
    public void The_row_shows_the_value_to_a_sensible_precision(ValueKey key, string step, string sign, int taps, string shown)
    {
        using var f = Open();
        SetStep(f, key, step);
        for (var i = 0; i < taps; i++) f.TapTool($"Tuning/{key}/{sign}");
        Assert.Equal(shown, Row(f, key).InputValue);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5.2")]
    [InlineData("1e39")]
    [InlineData("NaN")]
    public void A_step_that_is_not_a_finite_number_changes_nothing_and_logs_the_error(string step)
    {
        using var f = Open();
        var row = Row(f, ValueKey.RotateTime);
        row.InputChange = step;
        f.TapTool("Tuning/RotateTime/+");
        Assert.Equal(1f, f.Play.Game.RotateTime);
        Assert.Equal("1", row.InputValue);
        Assert.Contains(f.Play.Logger.Snapshot(), e => e.Type == LogType.Exception && e.Message.StartsWith("FormatException"));
        // The same plain line for each, not the runtime's parse failure.
        Assert.Contains(f.Play.Logger.Snapshot(), e => e.Message == $"FormatException: step '{step}' is not a finite number");
    }

    // A speed near 0 or a duration of ages would make the next pour never end, holding the board.
    [Theory]
    [InlineData(ValueKey.MoveSpeed, "1.7")]
    [InlineData(ValueKey.MoveBackSpeed, "1.19")]
    [InlineData(ValueKey.RotateTime, "-1e30")]
    [InlineData(ValueKey.RotateBackTime, "-11")]
    [InlineData(ValueKey.MinMoveTime, "0.5")]
    public void A_step_taking_a_value_out_of_its_range_changes_nothing_and_logs_why(ValueKey key, string step)
    {
        using var f = Open();
        var before = MotionValues.Field(f.Play.Game, key);
        SetStep(f, key, step);
        f.TapTool($"Tuning/{key}/-");
        Assert.Equal(before, MotionValues.Field(f.Play.Game, key));
        Assert.Contains(f.Play.Logger.Snapshot(), e => e.Type == LogType.Exception && e.Message.Contains($"{key} would be"));
    }

    [Fact]
    public void A_value_key_outside_the_five_fails_and_changes_nothing()
    {
        using var f = Open();
        var row = Row(f, ValueKey.MinMoveTime);
        var before = Enum.GetValues<ValueKey>().Select(k => MotionValues.Field(f.Play.Game, k)).ToArray();
        row.ValueKey = (ValueKey)9;
        Assert.Throws<ArgumentOutOfRangeException>(() => row.Change(1f));
        Assert.Throws<ArgumentOutOfRangeException>(row.LoadCurrent);
        Assert.Equal(before, Enum.GetValues<ValueKey>().Select(k => MotionValues.Field(f.Play.Game, k)));
    }

    [Fact]
    public void Typing_into_a_step_field_does_not_reach_the_game()
    {
        using var f = Open();
        f.TapTool("Tuning/MoveSpeed/step");
        // T would log the console's test error, the back-quote would open the console.
        f.Key("T");
        f.Key("GRAVE");
        Assert.DoesNotContain(f.Play.Logger.Snapshot(), e => e.Type == LogType.Exception);
        Assert.False(f.Console.Show);
    }

    [Fact]
    public void Reset_puts_the_values_back_and_every_row_shows_them()
    {
        using var f = Open();
        f.TapTool("Tuning/RotateTime/+");
        f.TapTool("Tuning/MinMoveTime/-");
        Assert.Equal(1.1f, f.Play.Game.RotateTime, 1e-5f);
        f.TapTool("Tuning/Reset");
        Assert.Equal(1f, f.Play.Game.RotateTime);
        Assert.Equal(0.3f, f.Play.Game.MinMoveTime);
        Assert.Equal("1", Row(f, ValueKey.RotateTime).InputValue);
        Assert.Equal("0.3", Row(f, ValueKey.MinMoveTime).InputValue);
    }

    // Each value, made slower, makes the next pour take longer from the tap to the source back home at rest.
    [Theory]
    [InlineData(ValueKey.RotateTime, 1f)]
    [InlineData(ValueKey.RotateBackTime, 1f)]
    [InlineData(ValueKey.MoveSpeed, -1.5f)]
    [InlineData(ValueKey.MoveBackSpeed, -1.1f)]
    [InlineData(ValueKey.MinMoveTime, 1f)]
    public void A_changed_value_acts_on_the_next_pour(ValueKey key, float change)
    {
        var plain = PourFrames(null, 0);
        var changed = PourFrames(key, change);
        Assert.True(changed > plain + 10, $"{key} {change:+0.0;-0.0}: {changed} frames against {plain}");
    }

    private static int PourFrames(ValueKey? key, float change)
    {
        using var f = FromDefaults(new ToolsFixture([[1, 1], [1], [2, 2, 2, 2]]));
        if (key is { } k)
        {
            f.Key("F3");
            Row(f, k).Change(change);
        }
        f.Play.TapTube(0);
        f.Play.Wait(0.3);
        f.Play.TapTube(1);
        var source = f.Play.Tube(0);
        var home = source.RightLocalPosition;
        var frames = 0;
        while (frames < 2000 && (source.Busy || source.Transform.LocalPosition != home))
        {
            f.Frames(1);
            frames++;
        }
        Assert.Equal([[], [1, 1, 1], [2, 2, 2, 2]], f.Play.Board());
        return frames;
    }
}
