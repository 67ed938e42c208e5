using System.Text.Json;

namespace Vialora.Tests.Automation;

/// <summary>A script's tap of a named button that a tap there would not reach fails with exit 3 and says why.</summary>
public class NamedTapTests
{
    public static TheoryData<string, string> Unreachable => new()
    {
        // Level 1 is won by one pour: the level-complete panel covers the bar.
        { "wait 0.5\ntap tube 0\ntap tube 1\nwait 2\ntap Undo\n", "line 5: button 'Undo' is covered by 'Win'" },
        // The settings popup's dim covers the bar's own buttons.
        { "wait 0.5\ntap Setting\nwait 0.6\ntap Shop\n", "line 4: button 'Shop' is covered by 'BG_Popup'" },
        { "wait 1\ntap BallSort\nwait 0.5\ntap tube 0\ntap tube 1\nwait 1.5\ntap BallBack\n", "line 7: button 'BallBack' is covered by" },
        // Closed by Escape and sliding away: its buttons still show but take no taps.
        { "wait 0.5\ntap Setting\nwait 1\nkey escape\nframes 2\ntap Rate\n", "line 6: button 'Rate' is on a popup that is closing" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void ATapOfACoveredButtonFails(string script, string error)
    {
        using var tmp = new ScratchDir();
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--seed", "2", "--script", tmp.Write("s.txt", script));
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains(error, r.Stderr);
    }

    [Fact]
    public void TheLessonsTubeTargetWaitsForTheBoard()
    {
        // First line of the script: the board is not laid out yet, so the tap waits for it as a tube tap does.
        using var tmp = new ScratchDir();
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--seed", "2",
            "--script", tmp.Write("s.txt", "tap Tube_A\nframes 2\ndump d.json\n"));
        Assert.True(r.ExitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(tmp["d.json"]));
        Assert.Equal(0, dump.RootElement.GetProperty("play.selected").GetInt32());
        Assert.Equal("Tube_B", dump.RootElement.GetProperty("tutorial").GetProperty("tapTarget").GetString());
    }
}
