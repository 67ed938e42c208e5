using Vialora.Platform.Resources;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>
/// A pipe, folder or link where the store or its journals belong: the start ends, the good store beside it is never
/// moved aside or written, and the run goes on in memory with one Error naming what is in the way.
/// </summary>
public sealed class OddStoreFileTests
{
    [Theory]
    [InlineData("-journal", "fifo")]
    [InlineData("-wal", "fifo")]
    [InlineData("-shm", "fifo")]
    [InlineData("-journal", "folder")]
    [InlineData("-wal", "folder")]
    [InlineData("-wal", "link")]
    [InlineData("-shm", "link")]
    [InlineData("-wal", "folder", "with %41 #1? in its name")]
    public void AGoodStoreIsReadAndLeftAloneBesideAnOddCompanion(string suffix, string kind, string folder = "")
    {
        if (!OddFiles.Supported) return;
        using var temp = new TempDir();
        var dir = new { Path = Path.Combine(temp.Path, folder), StoreFile = Path.Combine(temp.Path, folder, SqliteStore.FileName) };
        using (var store = SqliteStore.Open(dir.Path, e => Assert.Fail(e)))
        {
            store.SetInt("CurrentLevel", 7);
            store.SetString("Skin", "glass");
        }
        byte[] before = File.ReadAllBytes(dir.StoreFile);
        string outside = Path.Combine(dir.Path, "outside");
        File.WriteAllText(outside, "not SQLite's");
        string odd = dir.StoreFile + suffix;
        OddFiles.Plant(kind, odd, outside);

        var errors = new List<string>();
        using (var store = OddFiles.Ends(() => SqliteStore.Open(dir.Path, errors.Add), "opening the store"))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(7, store.GetInt("CurrentLevel"));
            Assert.Equal("glass", store.GetString("Skin"));
            store.SetInt("CurrentLevel", 8);
            store.Commit();
        }

        string error = Assert.Single(errors);
        Assert.Contains(SqliteStore.FileName + suffix, error);
        Assert.Contains("memory only", error);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, SqliteStore.FileName + ".broken-*"));
        Assert.Equal(before, File.ReadAllBytes(dir.StoreFile));
        Assert.Equal("not SQLite's", File.ReadAllText(outside));

        // Once the odd file is gone the same store is back, as it was.
        if (kind == "folder") Directory.Delete(odd);
        else File.Delete(odd);
        using var again = SqliteStore.Open(dir.Path, e => Assert.Fail(e));
        Assert.True(again.IsPersistent);
        Assert.Equal(7, again.GetInt("CurrentLevel"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a device")]
    public void AStoreThatIsNoFileRunsInMemoryAndStaysAsItIs(string kind)
    {
        if (!OddFiles.Supported) return;
        using var dir = new TempDir();
        if (kind == "link to a device") File.CreateSymbolicLink(dir.StoreFile, "/dev/zero");
        else OddFiles.Plant(kind, dir.StoreFile, "");

        var errors = new List<string>();
        using (var store = OddFiles.Ends(() => SqliteStore.Open(dir.Path, errors.Add), "opening the store"))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("CurrentLevel", 2);
            store.Commit();
            Assert.Equal(2, store.GetInt("CurrentLevel"));
        }

        string error = Assert.Single(errors);
        Assert.Contains(SqliteStore.FileName, error);
        Assert.Contains("memory only", error);
        Assert.Equal([dir.StoreFile], Directory.GetFileSystemEntries(dir.Path));
        Assert.Equal(kind == "folder", Directory.Exists(dir.StoreFile));
        Assert.Equal(kind == "link to a device", RegularFile.IsLink(dir.StoreFile));
    }
}
