using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>The event outbox beside the settings: written with the frame's commit, kept across runs, capped.</summary>
public sealed class OutboxStoreTests
{
    private static OutboxRow Row(int i) => new($"uid{i}", "analytics", "e" + i, "{\"n\":" + i + "}", 1_000_000_000L * i);

    /// <summary>A store that keeps s = "kept", closed, then <paramref name="sql"/> run on its file from outside.</summary>
    private static void KeptSettingThenAlter(TempDir dir, string sql)
    {
        using (var store = SqliteStore.Open(dir.Path, _ => { }))
        {
            store.SetString("s", "kept");
            store.Commit();
        }
        using var connection = new SqliteConnection($"Data Source={dir.StoreFile};Pooling=False");
        connection.Open();
        using var alter = connection.CreateCommand();
        alter.CommandText = sql;
        alter.ExecuteNonQuery();
    }

    [Fact]
    public void Rows_committed_with_a_frame_are_there_after_a_restart_in_order()
    {
        using var dir = new TempDir();
        using (var store = SqliteStore.Open(dir.Path, e => Assert.Fail(e)))
        {
            for (var i = 0; i < 5; i++) store.Outbox.Append(Row(i));
            store.SetInt("k", 1);
            store.Commit();
            store.Outbox.MarkSent(["uid1", "uid3"]);
            store.Commit();
        }
        using var again = SqliteStore.Open(dir.Path, e => Assert.Fail(e));
        Assert.Equal(3, again.Outbox.Pending);
        again.Outbox.WaitLoaded();
        Assert.Equal(["uid0", "uid2", "uid4"], again.Outbox.Peek(10).Select(r => r.Uid));
        Assert.Equal(Row(4), again.Outbox.Peek(10)[2]);
        Assert.Equal(1, again.GetInt("k"));
    }

    [Fact]
    public void Rows_of_a_frame_that_was_never_committed_are_not_on_disk()
    {
        using var dir = new TempDir();
        var store = SqliteStore.Open(dir.Path, _ => { });
        store.Outbox.Append(Row(0));
        store.Commit();
        store.Outbox.Append(Row(1));
        // No commit: as if the process died before the end of the frame.
        using (var connection = new SqliteConnection($"Data Source={dir.StoreFile};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT group_concat(uid) FROM outbox";
            Assert.Equal("uid0", count.ExecuteScalar());
        }
        store.Dispose();
    }

    [Fact]
    public void Beyond_the_cap_the_oldest_go_with_one_warning()
    {
        var warnings = new List<string>();
        var outbox = new EventOutbox { Cap = 3, Warn = warnings.Add };
        for (var i = 0; i < 6; i++) outbox.Append(Row(i));
        Assert.Equal(["uid3", "uid4", "uid5"], outbox.Peek(10).Select(r => r.Uid));
        Assert.Equal(3, outbox.Dropped);
        Assert.Single(warnings);
    }

    [Fact]
    public void Rows_of_earlier_runs_come_in_late_before_the_new_ones_and_then_the_cap_holds()
    {
        var warnings = new List<string>();
        var outbox = new EventOutbox { Cap = 4, Warn = warnings.Add };
        var earlier = new TaskCompletionSource<List<OutboxRow>>();
        outbox.LoadLater(earlier.Task, 3);
        outbox.Append(Row(10));
        outbox.Append(Row(11));
        Assert.Equal(5, outbox.Pending);
        Assert.Empty(outbox.Peek(10)); // the oldest are not in yet
        earlier.SetResult([Row(0), Row(1), Row(2)]);
        Assert.Equal(["uid1", "uid2", "uid10", "uid11"], outbox.Peek(10).Select(r => r.Uid));
        Assert.Equal(1, outbox.Dropped);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_store_made_before_the_outbox_existed_gets_one_and_keeps_its_settings()
    {
        using var dir = new TempDir();
        KeptSettingThenAlter(dir, "DROP TABLE outbox");
        using var again = SqliteStore.Open(dir.Path, e => Assert.Fail(e));
        Assert.Equal("kept", again.GetString("s"));
        again.Outbox.Append(Row(1));
        again.Commit();
        Assert.True(again.IsPersistent);
    }

    [Fact]
    public void A_foreign_outbox_table_sets_the_file_aside_but_keeps_the_settings()
    {
        using var dir = new TempDir();
        KeptSettingThenAlter(dir, "DROP TABLE outbox; CREATE TABLE outbox (x TEXT)");
        var errors = new List<string>();
        using var again = SqliteStore.Open(dir.Path, errors.Add);
        Assert.Equal("kept", again.GetString("s"));
        Assert.Contains(errors, e => e.Contains("outbox"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.broken-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }
}
