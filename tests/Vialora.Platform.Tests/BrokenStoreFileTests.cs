using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>A store file that cannot be used is kept aside byte for byte, and the game goes on with a new one.</summary>
public sealed class BrokenStoreFileTests
{
    [Theory]
    [InlineData("garbage")]
    [InlineData("garbage with journals")]
    [InlineData("foreign table")]
    [InlineData("prefs table with other columns")]
    [InlineData("truncated")]
    public void BrokenFileIsMovedAsideAndANewStoreStarts(string kind)
    {
        using var dir = new TempDir();
        Dictionary<string, byte[]> original = MakeBroken(dir, kind);

        var errors = new List<string>();
        using (var store = SqliteStore.Open(dir.Path, errors.Add))
        {
            Assert.Empty(store.All());
            store.SetString("after", "works");
        }

        string broken = Assert.Single(BrokenFiles(dir));
        string error = Assert.Single(errors);
        Assert.Contains(broken, error);
        Assert.DoesNotContain('\n', error);
        foreach ((string suffix, byte[] bytes) in original)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(broken + suffix)), $"{broken}{suffix} changed");
        }

        using var reopened = SqliteStore.Open(dir.Path, errors.Add);
        Assert.Equal("works", reopened.GetString("after"));
        Assert.Single(errors);
    }

    [Fact]
    public void EachBreakKeepsItsOwnFile()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        byte[][] garbage = [[1, 2, 3], [4, 5, 6]];
        foreach (byte[] bytes in garbage)
        {
            File.WriteAllBytes(dir.StoreFile, bytes);
            SqliteStore.Open(dir.Path, errors.Add).Dispose();
        }

        Assert.Equal(2, errors.Count);
        Assert.Equal(
            garbage.Select(Convert.ToHexString).Order(),
            BrokenFiles(dir).Select(f => Convert.ToHexString(File.ReadAllBytes(f))).Order());
    }

    private static List<string> BrokenFiles(TempDir dir) =>
        [.. Directory.GetFiles(dir.Path, SqliteStore.FileName + ".broken-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith("-journal", StringComparison.Ordinal))];

    /// <summary>Writes a broken store and returns the bytes of each of its files, by suffix.</summary>
    private static Dictionary<string, byte[]> MakeBroken(TempDir dir, string kind)
    {
        string file = dir.StoreFile;
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(file, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))]);
                break;
            case "garbage with journals":
                File.WriteAllText(file, "not a database");
                File.WriteAllText(file + "-wal", "not a journal");
                File.WriteAllText(file + "-shm", "not an index");
                File.WriteAllText(file + "-journal", "not a rollback journal");
                break;
            case "foreign table":
                RawDb.Execute(file, "CREATE TABLE scores (name TEXT, points INTEGER)");
                break;
            case "prefs table with other columns":
                RawDb.Execute(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value BLOB); PRAGMA user_version = 1");
                break;
            case "truncated":
                using (var store = new SqliteStore(file, _ => { }))
                {
                    for (int i = 0; i < 300; i++)
                    {
                        store.SetString($"key {i}", new string('x', 200));
                    }
                }
                using (FileStream stream = File.OpenWrite(file))
                {
                    stream.SetLength(stream.Length / 2);
                }
                break;
        }
        Assert.False(File.Exists(file + "-wal") && kind != "garbage with journals");
        return new[] { "", "-journal", "-wal", "-shm" }
            .Where(suffix => File.Exists(file + suffix))
            .ToDictionary(suffix => suffix, suffix => File.ReadAllBytes(file + suffix));
    }
}
