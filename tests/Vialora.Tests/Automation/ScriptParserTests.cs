using Vialora.Automation;

namespace Vialora.Tests.Automation;

public class ScriptParserTests
{
    public static TheoryData<string, ScriptCommand> GoodLines => new()
    {
        { "wait 1.5", new ScriptCommand.Wait(1.5) },
        { "wait 0", new ScriptCommand.Wait(0) },
        { "wait 1e-1", new ScriptCommand.Wait(0.1) },
        { "wait  2", new ScriptCommand.Wait(2) },
        { "wait\t2", new ScriptCommand.Wait(2) },
        { "  wait 2  ", new ScriptCommand.Wait(2) },
        { "wait 2\r", new ScriptCommand.Wait(2) },
        { "frames 10", new ScriptCommand.Frames(10) },
        { "frames 0", new ScriptCommand.Frames(0) },
        { "tap tube 3", new ScriptCommand.TapTube(3) },
        { "tap Undo", new ScriptCommand.TapButton("Undo") },
        { "tap Tube_A", new ScriptCommand.TapButton("Tube_A") },
        { "tap 540 960.5", new ScriptCommand.TapPoint(540, 960.5f) },
        { "tap -5 3", new ScriptCommand.TapPoint(-5, 3) },
        // Key names reach the input in the form the window host reports them.
        { "key grave", new ScriptCommand.Key("GRAVE") },
        { "key Escape", new ScriptCommand.Key("ESCAPE") },
        { "key t", new ScriptCommand.Key("T") },
        { "key z", new ScriptCommand.Key("Z") },
        { "key page_up", new ScriptCommand.Key("PAGE_UP") },
        { "key PageUp", new ScriptCommand.Key("PAGE_UP") },
        { "key LEFT_SHIFT", new ScriptCommand.Key("LEFT_SHIFT") },
        { "key kp_0", new ScriptCommand.Key("KP_0") },
        { "key Kp0", new ScriptCommand.Key("KP_0") },
        { "key kb_menu", new ScriptCommand.Key("KB_MENU") },
        { "key f12", new ScriptCommand.Key("F12") },
        { "pause", new ScriptCommand.Pause() },
        { "resume", new ScriptCommand.Resume() },
        { "quit", new ScriptCommand.Quit() },
        { "kill", new KillCommand() },
        { "shot out/a.png", new ScriptCommand.Shot("out/a.png") },
        { "dump state.json", new ScriptCommand.Dump("state.json") },
        { "tilt 1 2.25", new ScriptCommand.Tilt(1, 2.25f) },
        { "tap tool Console/Clear", new ScriptCommand.TapTool("Console/Clear") },
        { "tap tool Tuning/MoveSpeed/+", new ScriptCommand.TapTool("Tuning/MoveSpeed/+") },
        { "type 0.5", new ScriptCommand.Type("0.5") },
        { "type  two words ", new ScriptCommand.Type("two words") },
        { "drag 100 40 300 240.5", new ScriptCommand.Drag(100, 40, 300, 240.5f) },
        { "timescale 0.25", new ScriptCommand.TimeScale(0.25f) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_gives_its_command(string line, ScriptCommand expected)
    {
        var commands = ScriptParser.Parse(line);
        var only = Assert.Single(commands);
        Assert.Equal(expected with { Line = 1 }, only);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_but_counted()
    {
        var commands = ScriptParser.Parse("\uFEFF# a run\n\nwait 1\r\n   # indented\n\t\nquit\n");
        Assert.Equal([new ScriptCommand.Wait(1) { Line = 3 }, new ScriptCommand.Quit { Line = 6 }], commands);
    }

    [Theory]
    [InlineData("wait", 1, "expected 'wait S', got 0 arguments")]
    [InlineData("wait 1 2", 1, "expected 'wait S', got 2 arguments")]
    [InlineData("kill 9", 1, "expected 'kill', got 1 argument")]
    [InlineData("wait 1,5", 1, "seconds '1,5' is not a number")]
    [InlineData("wait -1", 1, "wait -1: seconds must not be negative")]
    [InlineData("wait NaN", 1, "seconds 'NaN' is not a number")]
    [InlineData("wait Infinity", 1, "seconds 'Infinity' is not a number")]
    [InlineData("wait 1e300", 1, "wait 1e300: too long")]
    [InlineData("frames 1.5", 1, "frames '1.5' is not a whole number")]
    [InlineData("frames -1", 1, "frames '-1' is not a whole number")]
    [InlineData("frames 99999999999", 1, "frames '99999999999' is not a whole number")]
    [InlineData("tap", 1, "tap needs")]
    [InlineData("tap 5", 1, "tap 5: a point needs X and Y")]
    [InlineData("tap tube", 1, "expected 'tap tube I'")]
    [InlineData("tap tube x", 1, "tube index 'x' is not a whole number")]
    [InlineData("tap tube -1", 1, "tube index '-1' is not a whole number")]
    [InlineData("tap 1 y", 1, "Y 'y' is not a number")]
    [InlineData("tap a b", 1, "X 'a' is not a number")]
    [InlineData("tap tool", 1, "expected 'tap tool ITEM'")]
    [InlineData("type", 1, "expected 'type TEXT'")]
    [InlineData("drag 1 2 3", 1, "expected 'drag X1 Y1 X2 Y2'")]
    [InlineData("drag 1 2 3 z", 1, "Y2 'z' is not a number")]
    [InlineData("tap 1 2 3", 1, "expected 'tap X Y', got 3 arguments")]
    [InlineData("key", 1, "expected 'key NAME'")]
    [InlineData("tilt 0", 1, "expected 'tilt I T'")]
    [InlineData("tilt 0 6", 1, "tilt 6: must be from 0 to 5")]
    [InlineData("timescale 0", 1, "timescale 0: must be above 0 and at most 10")]
    [InlineData("tilt x 1", 1, "tube index 'x' is not a whole number")]
    [InlineData("key foo", 1, "unknown key 'foo'")]
    [InlineData("key KEY_T", 1, "unknown key 'KEY_T'")]
    [InlineData("key null", 1, "unknown key 'null'")]
    [InlineData("pause now", 1, "expected 'pause', got 1 argument")]
    [InlineData("quit 0", 1, "expected 'quit'")]
    [InlineData("shot", 1, "expected 'shot FILE'")]
    [InlineData("dump my state.json", 1, "expected 'dump FILE', got 2 arguments")]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("Wait 1", 1, "unknown command 'Wait'")]
    [InlineData("wait 1\n\n# note\nframes q\n", 4, "frames 'q' is not a whole number")]
    [InlineData("wait 1\r\nframes 2\r\nbogus\r\n", 3, "unknown command 'bogus'")]
    [InlineData("frames q\njump\n", 1, "frames 'q'")]
    public void A_bad_line_is_named_with_its_number(string script, int line, string problem)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"script line {line}: {problem}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    // A megabyte on one line would otherwise come back whole in the one line that names the problem.
    [Fact]
    public void A_line_over_the_length_limit_is_refused_without_being_echoed()
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("wait 1\ntap " + new string('x', ScriptParser.MaxLineLength) + "\n"));
        Assert.Equal(2, e.Line);
        Assert.True(e.Message.Length < 100, e.Message);
    }
}
