using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>
/// Stores that are whole but awkward at start: none is moved aside, the player's values are where they were,
/// and the log says what happened.
/// </summary>
public sealed class StoreReliabilityTests
{
    private static readonly KeyValuePair<string, object>[] Progress = [new("CurrentLevel", 7), new("SavedLevel", "board"), new("nUndo", 3)];

    public static TheoryData<string> Fixtures => new("locked at start", "hot journal", "bad row", "two values in a row");

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AWholeStoreIsNeverMovedAside(string fixture)
    {
        using var dir = new TempDir();
        using (var store = SqliteStore.Open(dir.Path, e => throw new InvalidOperationException(e)))
        {
            foreach ((string key, object value) in Progress)
            {
                if (value is int i) store.SetInt(key, i);
                else store.SetString(key, (string)value);
            }
        }
        using IDisposable? holder = Prepare(dir, fixture, out byte[]? before);

        var errors = new List<string>();
        var warnings = new List<string>();
        using (var store = SqliteStore.Open(dir.Path, errors.Add, warnings.Add))
        {
            switch (fixture)
            {
                case "locked at start":
                    // Nothing of the held file is read or written this run.
                    Assert.False(store.IsPersistent);
                    Assert.Contains("locked by another program", Assert.Single(errors));
                    Assert.Contains("left alone", errors[0]);
                    store.SetInt("CurrentLevel", 8);
                    store.Commit();
                    break;
                case "hot journal":
                    Assert.True(store.IsPersistent);
                    Assert.Equal(Progress, store.All()); // the unfinished write is undone
                    Assert.Contains("rolled that write back", Assert.Single(warnings));
                    Assert.Empty(errors);
                    break;
                case "bad row":
                case "two values in a row":
                    Assert.Equal(Progress, store.All());
                    Assert.Contains("'Huge'", Assert.Single(warnings));
                    Assert.Contains("skipped", warnings[0]);
                    Assert.Empty(errors);
                    store.SetInt("Huge", 1); // the game writing the key again mends the row
                    break;
            }
        }
        holder?.Dispose();

        Assert.Empty(Directory.GetFiles(dir.Path, "*.broken-*"));
        if (before is not null)
        {
            Assert.Equal(before, File.ReadAllBytes(dir.StoreFile));
        }
        var reopenErrors = new List<string>();
        using var reopened = SqliteStore.Open(dir.Path, reopenErrors.Add);
        Assert.Empty(reopenErrors);
        Assert.Equal(fixture.Contains("row") ? [.. Progress.Prepend(new("Huge", 1)).OrderBy(p => p.Key, StringComparer.Ordinal)] : Progress, reopened.All());
    }

    private static IDisposable? Prepare(TempDir dir, string fixture, out byte[]? before)
    {
        before = null;
        switch (fixture)
        {
            case "locked at start":
            {
                // A tool that holds the file exclusively, so not even a reader gets in.
                SqliteConnection other = RawDb.Connect(dir.StoreFile);
                RawDb.Execute(other, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET int_value = 7 WHERE key = 'CurrentLevel'; COMMIT");
                before = File.ReadAllBytes(dir.StoreFile);
                return other;
            }
            case "hot journal":
                MakeHotJournal(dir);
                return null;
            case "bad row":
                RawDb.Execute(dir.StoreFile, "INSERT INTO prefs (key, int_value) VALUES ('Huge', 1099511627776)");
                return null;
            case "two values in a row":
                // Only a table made without the store's check can hold such a row.
                RawDb.Execute(dir.StoreFile, """
                    PRAGMA writable_schema = ON;
                    UPDATE sqlite_schema SET sql = replace(sql, 'CHECK (', 'CHECK (1 OR ') WHERE name = 'prefs';
                    """);
                RawDb.Execute(dir.StoreFile, "INSERT INTO prefs (key, int_value, text_value) VALUES ('Huge', 1, 'x')");
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(fixture));
        }
    }

    // A write killed half way in rollback-journal mode: pages of the new values already in the file, the old ones in the journal.
    private static void MakeHotJournal(TempDir dir)
    {
        using var killed = new TempDir();
        File.Copy(dir.StoreFile, killed.StoreFile);
        using (SqliteConnection writer = RawDb.Connect(killed.StoreFile))
        {
            RawDb.Execute(writer, "PRAGMA journal_mode = DELETE; PRAGMA cache_size = 2");
            RawDb.Execute(writer, "BEGIN");
            RawDb.Execute(writer, "UPDATE prefs SET int_value = 99 WHERE key = 'CurrentLevel'");
            for (int i = 0; i < 200; i++)
            {
                RawDb.Execute(writer, $"INSERT INTO prefs (key, text_value) VALUES ('filler {i}', '{new string('x', 500)}')");
            }
            // Copied while the write is open: what a killed process leaves behind.
            foreach (string suffix in (string[])["", "-journal"])
            {
                File.Copy(killed.StoreFile + suffix, dir.StoreFile + suffix, overwrite: true);
            }
            RawDb.Execute(writer, "ROLLBACK");
        }
        foreach (string suffix in (string[])["-wal", "-shm"])
        {
            File.Delete(dir.StoreFile + suffix);
        }
        Assert.True(new FileInfo(dir.StoreFile + "-journal").Length > 0);
    }
}
