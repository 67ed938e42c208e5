using Vialora.Platform.Resources;

namespace Vialora.Platform.Tests;

/// <summary>Reading only regular files, and writing files made afresh, whatever stands at their names.</summary>
public sealed class RegularFileTests
{
    [Theory]
    [InlineData("file", true, RegularFile.Kind.Regular)]
    [InlineData("empty file", true, RegularFile.Kind.Regular)]
    [InlineData("folder", true, RegularFile.Kind.Directory)]
    [InlineData("fifo", true, RegularFile.Kind.Other)]
    [InlineData("missing", true, RegularFile.Kind.Missing)]
    [InlineData("link to file", true, RegularFile.Kind.Regular)]
    [InlineData("link to file", false, RegularFile.Kind.Other)]
    [InlineData("link to folder", false, RegularFile.Kind.Other)]
    [InlineData("link to device", true, RegularFile.Kind.Other)]
    [InlineData("dangling link", true, RegularFile.Kind.Missing)]
    [InlineData("dangling link", false, RegularFile.Kind.Other)]
    public void KindIsReadFromWhatIsThere(string what, bool followLinks, RegularFile.Kind expected)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        string path = Make(dir, what);

        Assert.Equal(expected, OddFiles.Ends(() => RegularFile.KindOf(path, followLinks), "the check"));
        using FileStream? stream = OddFiles.Ends(() => RegularFile.OpenRead(path, followLinks, out string? problem) is var s ? (s, problem) : default, "the open") is var (s, problem) ? s : null;
        Assert.Equal(expected == RegularFile.Kind.Regular, stream != null);
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link to device", "not a regular file")]
    [InlineData("folder", "folder")]
    [InlineData("kernel log", "would wait")]
    public void TextIsNotReadFromWhatIsNoFile(string what, string problem)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        string path = Make(dir, what);
        // The kernel log is a regular file that waits for the next message; only a privileged user may open it.
        if (what == "kernel log")
        {
            using FileStream? kernelLog = RegularFile.OpenRead(path, followLinks: true, out _);
            if (kernelLog == null) return;
        }

        var (text, found) = OddFiles.Ends(() => (RegularFile.ReadText(path, 1000, out string? p), p), "reading");

        Assert.Null(text);
        // Unread kernel messages are there to be read at once, and more than the cap of them is refused for its size:
        // either way nothing is waited for.
        if (what == "kernel log" && found?.Contains("larger than", StringComparison.Ordinal) == true) return;
        Assert.Contains(problem, found);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("stale file")]
    [InlineData("dangling link")]
    public void AReplacedFileIsWrittenAfreshWhateverStandsAtItsTemporaryName(string planted)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        string target = Path.Combine(dir.Path, "cache.bin");
        string outside = Path.Combine(dir.Path, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        switch (planted)
        {
            case "link": File.CreateSymbolicLink(target + ".tmp", outside); break;
            case "fifo": OddFiles.MakeFifo(target + ".tmp"); break;
            case "stale file": File.WriteAllText(target + ".tmp", "half a write from a killed run"); break;
            case "dangling link": File.CreateSymbolicLink(target + ".tmp", Path.Combine(dir.Path, "made-through-the-link")); break;
        }

        OddFiles.Ends(() => RegularFile.WriteReplacing(target, s => s.Write("new"u8)), "the write");

        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.False(Path.Exists(target + ".tmp") || RegularFile.IsLink(target + ".tmp"));
        Assert.False(Path.Exists(Path.Combine(dir.Path, "made-through-the-link")));
    }

    [Fact]
    public void ALinkAtTheNameIsReplacedAndWhatItNamesIsKept()
    {
        using var dir = new TempDir();
        string target = Path.Combine(dir.Path, "font-atlas.bin");
        string outside = Path.Combine(dir.Path, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        File.CreateSymbolicLink(target, outside);

        RegularFile.WriteReplacing(target, s => s.Write("new"u8));

        Assert.False(RegularFile.IsLink(target));
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void NothingIsWrittenOverWhatIsNoFile(string what)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        string target = Make(dir, what);

        var e = OddFiles.Ends(() => Record.Exception(() => RegularFile.WriteReplacing(target, s => s.Write("new"u8))), "the write");

        Assert.IsType<IOException>(e);
        Assert.Equal(what == "folder", Directory.Exists(target));
        Assert.False(Path.Exists(target + ".tmp"));
    }

    private static string Make(TempDir dir, string what)
    {
        string path = Path.Combine(dir.Path, "thing");
        string file = Path.Combine(dir.Path, "file.txt");
        File.WriteAllText(file, "text");
        switch (what)
        {
            case "file": File.WriteAllText(path, "text"); break;
            case "empty file": File.WriteAllBytes(path, []); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": OddFiles.MakeFifo(path); break;
            case "missing": break;
            case "link to file": File.CreateSymbolicLink(path, file); break;
            case "link to folder": File.CreateSymbolicLink(path, dir.Path); break;
            case "link to device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(dir.Path, "nothing")); break;
            case "kernel log": return "/proc/kmsg";
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
        return path;
    }
}
