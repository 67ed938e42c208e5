using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>The lock of the data folder: one game at a time, and nothing planted at its name is written through or waited on.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void ASecondTakerFindsTheLockHeld()
    {
        using var dir = new TempDir();
        using var first = DataFolderLock.TryTake(dir.Path, out bool firstHeld, out _);
        Assert.NotNull(first);
        Assert.False(firstHeld);

        Assert.Null(DataFolderLock.TryTake(dir.Path, out bool held, out string? problem));
        Assert.True(held, problem);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("folder")]
    public void AnOddLockFileLeavesTheFolderUnlockedAndTouchesNothing(string kind)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        string outside = Path.Combine(dir.Path, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        string lockFile = Path.Combine(dir.Path, DataFolderLock.FileName);
        OddFiles.Plant(kind, lockFile, outside);

        var taken = OddFiles.Ends(() => DataFolderLock.TryTake(dir.Path, out bool held, out string? problem) is var l ? (l, held, problem) : default, "taking the lock");

        Assert.Null(taken.l);
        Assert.False(taken.held);
        Assert.Contains(DataFolderLock.FileName, taken.problem);
        Assert.Equal("the player's own file", File.ReadAllText(outside));
    }
}
