using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>Trouble with the file while the game runs: logged, never thrown, and no value lost that can still be saved.</summary>
public sealed class StoreFaultTests
{
    [Fact]
    public void BusyCommitKeepsItsChangesForALaterOne()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        var warnings = new List<string>();
        using var store = SqliteStore.Open(dir.Path, errors.Add, warnings.Add);
        store.SetInt("a", 1);
        store.Commit();

        using (SqliteConnection other = RawDb.Connect(dir.StoreFile))
        {
            RawDb.Execute(other, "BEGIN IMMEDIATE"); // holds the write lock
            store.SetInt("a", 2);
            store.SetString("b", "x");
            store.Commit();
            store.DeleteKey("b");
            store.SetString("c", "y");
            store.Commit();
            Assert.Equal(3, store.PendingChanges);
            string warning = Assert.Single(warnings); // reported once, not every frame
            Assert.Contains("locked by another program", warning);
            Assert.Equal([new("a", 1)], RawDb.Rows(dir.StoreFile));
        }

        store.Commit();
        Assert.Equal(0, store.PendingChanges);
        Assert.Equal([new("a", 2), new("c", "y")], RawDb.Rows(dir.StoreFile));
        Assert.Contains("free again", warnings[^1]);
        Assert.Equal(2, warnings.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void LongTextsWaitOutALockAndAreWrittenAgainFromMemory()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        string first = new string('1', 9000);
        string last = new string('2', 9000) + "end";
        using (var store = SqliteStore.Open(dir.Path, errors.Add, _ => { }))
        {
            store.SetString("h", first);
            store.Commit();
            using (SqliteConnection other = RawDb.Connect(dir.StoreFile))
            {
                RawDb.Execute(other, "BEGIN IMMEDIATE");
                store.SetString("h", new string('x', 5000));
                store.SetString("g", first);
                store.Commit();
                store.SetString("h", last);
                store.DeleteKey("g");
                store.Commit();
                Assert.Equal(last, store.GetString("h"));
                Assert.Equal([new("h", first)], RawDb.Rows(dir.StoreFile));
            }
            store.Commit();
            Assert.Equal([new("h", last)], RawDb.Rows(dir.StoreFile));

            // What the next commit writes into a new file comes from memory alone.
            File.Delete(dir.StoreFile);
            store.SetInt("c", 3);
            store.Commit();
        }

        using var reopened = SqliteStore.Open(dir.Path, errors.Add);
        Assert.Equal([new("c", 3), new("h", last)], reopened.All());
        Assert.Single(errors);
    }

    [Theory]
    [InlineData("deleted", "")]
    [InlineData("deleted", "", "-wal", "-shm")]
    [InlineData("renamed", "", "-wal", "-shm")]
    [InlineData("replaced", "")]
    public void FileTakenAwayIsWrittenAgainFromMemory(string how, params string[] suffixes)
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        using (var store = SqliteStore.Open(dir.Path, errors.Add))
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.Commit();
            foreach (string suffix in suffixes)
            {
                string file = dir.StoreFile + suffix;
                if (how == "deleted")
                {
                    File.Delete(file);
                }
                else
                {
                    File.Move(file, file + ".old");
                }
            }
            if (how == "replaced")
            {
                RawDb.Execute(dir.StoreFile, "CREATE TABLE other (x)");
            }
            store.SetInt("c", 3);
            store.Commit();
            Assert.Single(errors);
        }

        using var reopened = SqliteStore.Open(dir.Path, errors.Add);
        Assert.Equal([new("a", 1), new("b", "x"), new("c", 3)], reopened.All());
        Assert.Single(errors);
    }

    [Theory]
    [InlineData("folder cannot be made")]
    [InlineData("file made by a newer version")]
    public void StoreWithoutAUsableFileWorksInMemory(string kind)
    {
        using var dir = new TempDir();
        string dataDir = Path.Combine(dir.Path, "blocked");
        byte[]? before = null;
        if (kind == "folder cannot be made")
        {
            File.WriteAllText(dataDir, "a file where the folder should be");
        }
        else
        {
            Directory.CreateDirectory(dataDir);
            string file = Path.Combine(dataDir, SqliteStore.FileName);
            RawDb.Execute(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value ANY); PRAGMA user_version = 99");
            before = File.ReadAllBytes(file);
        }

        var errors = new List<string>();
        using (var store = SqliteStore.Open(dataDir, errors.Add))
        {
            Assert.False(store.IsPersistent);
            Assert.Contains("memory only", errors[^1]);
            store.SetInt("a", 1);
            store.Commit();
            store.SetString("a", "x");
            Assert.Equal("x", store.GetString("a"));
        }

        if (before is not null)
        {
            Assert.Single(errors);
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(dataDir, SqliteStore.FileName)));
            Assert.Empty(Directory.GetFiles(dataDir, "*.broken-*"));
        }
    }
}
