namespace Vialora.Tests.Automation;

/// <summary>The script's <c>kill</c> ends the game as a SIGKILL does: at once, with nothing after it run.</summary>
public class KillCommandTests
{
    [Fact]
    public void Kill_ends_the_process_at_its_frame_with_nothing_after_it()
    {
        using var dir = new ScratchDir();
        var script = dir.Write("kill.txt", $"frames 5\ndump {dir["before.json"]}\nkill\ndump {dir["after.json"]}\n");
        var result = VialoraProcess.Run(dir.Path, "--headless", "--data-dir", dir["data"], "--script", script);
        // 128 + SIGKILL: the shell's and .NET's exit status of a killed process.
        Assert.True(result.ExitCode == 137, result.ToString());
        Assert.True(File.Exists(dir["before.json"]));
        Assert.False(File.Exists(dir["after.json"]));
    }
}
