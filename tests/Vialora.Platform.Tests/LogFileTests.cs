using Vialora.Platform.Logging;
using Vialora.Platform.Resources;

namespace Vialora.Platform.Tests;

/// <summary>The log file and the previous run's copy beside it: written afresh, never through what is planted at their names.</summary>
public sealed class LogFileTests
{
    [Theory]
    [InlineData("vialora.log", "link")]
    [InlineData("vialora.log", "dangling link")]
    [InlineData("vialora.log", "fifo")]
    [InlineData("vialora.prev.log", "link")]
    [InlineData("vialora.prev.log", "fifo")]
    public void TheLogIsWrittenToAFileOfItsOwn(string name, string planted)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        string log = Path.Combine(dir.Path, "vialora.log");
        string outside = Path.Combine(dir.Path, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        string at = Path.Combine(dir.Path, name);
        if (planted == "dangling link") File.CreateSymbolicLink(at, Path.Combine(dir.Path, "made-through-the-link"));
        else OddFiles.Plant(planted, at, outside);
        if (name != "vialora.log") File.WriteAllText(log, "last run");

        using (var logger = new Logger())
        {
            OddFiles.Ends(() => logger.OpenFile(log), "opening the log");
            logger.Write(LogType.Error, "this run", "");
        }

        Assert.False(RegularFile.IsLink(log));
        Assert.Contains("this run", File.ReadAllText(log));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.False(Path.Exists(Path.Combine(dir.Path, "made-through-the-link")));
    }
}
