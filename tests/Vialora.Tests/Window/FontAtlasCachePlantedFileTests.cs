using System.Diagnostics;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.Window;

/// <summary>The font cache in a data folder where a link or a pipe stands at its names.</summary>
public sealed class FontAtlasCachePlantedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vialora-font-").FullName;
    private string Cache => Path.Combine(_dir, FontAtlasCache.FileName);
    private string Font => Path.Combine(_dir, "face.ttf");

    public FontAtlasCachePlantedFileTests() => File.WriteAllBytes(Font, [1, 2, 3, 4, 5]);

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task WhatIsPlantedAtTheTemporaryNameIsNotWrittenThrough(string planted)
    {
        if (OperatingSystem.IsWindows()) return;
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        if (planted == "link") File.CreateSymbolicLink(Cache + ".tmp", outside);
        else MakeFifo(Cache + ".tmp");
        var p = FontAtlasCacheTests.Sample();

        // A pipe would hold the write for ever: the time-out fails the test instead.
        await Task.Factory.StartNew(() => FontAtlasCache.Write(Cache, Font, p), TaskCreationOptions.LongRunning).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        var q = FontAtlasCache.TryRead(Cache, Font);
        Assert.NotNull(q);
        FontAtlas.Discard(p);
        FontAtlas.Discard(q);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task OnlyARegularFileIsReadAsTheCache(string planted)
    {
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Path.Combine(_dir, "elsewhere.bin");
        var p = FontAtlasCacheTests.Sample();
        FontAtlasCache.Write(elsewhere, Font, p);
        FontAtlas.Discard(p);
        if (planted == "link") File.CreateSymbolicLink(Cache, elsewhere);
        else MakeFifo(Cache);

        var read = await Task.Factory.StartNew(() => FontAtlasCache.TryRead(Cache, Font), TaskCreationOptions.LongRunning).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Null(read);
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData("")]
    public void AFolderInTheWayIsNamedInTheWarningAndStaysAsItIs(string suffix)
    {
        var folder = Cache + suffix;
        Directory.CreateDirectory(folder);
        var p = FontAtlasCacheTests.Sample();

        var problem = FontAtlasCache.Write(Cache, Font, p);
        FontAtlas.Discard(p);

        Assert.NotNull(problem);
        Assert.Contains(folder + " is a folder", problem);
        Assert.True(Directory.Exists(folder));
        Assert.Null(FontAtlasCache.TryRead(Cache, Font));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
