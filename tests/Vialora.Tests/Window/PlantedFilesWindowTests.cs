using System.Diagnostics;
using Vialora.Tests.Automation;
using static Vialora.Tests.Window.WindowedRun;

namespace Vialora.Tests.Window;

/// <summary>
/// A windowed run with a link and pipes planted at the temporary names of the font cache and of screenshots:
/// the start ends, the shots and the cache are written (the font into the cache folder inside the data folder), and the
/// file the link names is left as it was.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class PlantedFilesWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    [XvfbFact]
    public void Links_and_pipes_at_temporary_names_are_not_written_through()
    {
        var data = _dir["data"];
        var cache = Path.Combine(data, "cache");
        Directory.CreateDirectory(cache);
        var outside = _dir.Write("outside.txt", "the player's own file");
        MakeFifo(Path.Combine(cache, "font-atlas.bin.tmp"));
        // Where earlier builds kept it: rebuilt in the cache, the old copy goes.
        File.WriteAllText(Path.Combine(data, "font-atlas.bin"), "an old font cache");
        var linked = _dir["linked.png"];
        var piped = _dir["piped.png"];
        File.CreateSymbolicLink(linked + ".tmp", outside);
        MakeFifo(piped + ".tmp");
        var script = _dir.Write("s.txt", $"shot {linked}\nshot {piped}\nquit\n");

        Run(Game(data, script), []);

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.Equal((540, 960), Size(linked));
        Assert.Equal((540, 960), Size(piped));
        Assert.True(new FileInfo(Path.Combine(cache, "font-atlas.bin")).Length > 0, "no font cache");
        Assert.False(File.Exists(Path.Combine(data, "font-atlas.bin")), "the old font cache was left in the data folder");
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public void Dispose() => _dir.Dispose();
}
