using Vialora.Automation;
using Vialora.Platform.Resources;
using Vialora.Tests.Automation;
using static Vialora.Tests.Window.WindowedRun;

namespace Vialora.Tests.Window;

/// <summary>
/// The start-up JIT profile in the cache folder of a real windowed run: written by one start, taken by the next,
/// and whatever else stands at its name (the runtime would open and read it on the starting thread) left unused.
/// </summary>
public sealed class StartupJitProfileWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();
    private string Data => _dir["data"];
    private string Profile => Path.Combine(Data, "cache", StartupJitProfile.FileName);

    [XvfbFact]
    public void One_start_writes_the_profile_and_the_next_starts_from_it()
    {
        var script = _dir.Write("s.txt", "frames 2\nquit\n");
        Run(Game(Data, script), []);
        Assert.True(File.Exists(Profile), "no profile after the first start");
        Assert.True(new FileInfo(Profile).Length > 0, "an empty profile");

        Run(Game(Data, script), []);
        Assert.True(File.Exists(Profile) && new FileInfo(Profile).Length > 0, "the second start lost the profile");
    }

    [XvfbTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("huge")]
    public void What_is_not_a_plain_profile_of_sane_size_is_left_as_it_is(string planted)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Profile)!);
        var outside = _dir.Write("outside.txt", "the player's own file");
        switch (planted)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Profile]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "folder": Directory.CreateDirectory(Profile); break;
            case "link": File.CreateSymbolicLink(Profile, outside); break;
            case "huge":
                using (var f = File.Create(Profile)) f.SetLength(64L << 20);
                break;
        }
        var before = new FileInfo(Profile).LinkTarget;

        // A pipe read at start would hold the game before its window for ever: the run's time limit fails it.
        Run(Game(Data, _dir.Write("s.txt", "frames 2\nquit\n")), []);

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.Equal(before, new FileInfo(Profile).LinkTarget);
        var expected = planted switch
        {
            "folder" => RegularFile.Kind.Directory,
            "huge" => RegularFile.Kind.Regular,
            _ => RegularFile.Kind.Other,
        };
        Assert.Equal(expected, RegularFile.KindOf(Profile, followLinks: false));
        if (planted == "huge") Assert.Equal(64L << 20, new FileInfo(Profile).Length);
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>A table of cases that runs the game in a real window under Xvfb; skipped as <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbFactAttribute.Missing != null) Skip = XvfbFactAttribute.Missing;
    }
}
