using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;

namespace Vialora.Tests.Automation;

/// <summary>
/// The real game on files and folders a hostile tester hands it. After each: it ends by itself, the player's
/// progress is where it was, and the log of the run says what happened.
/// </summary>
public class ReliabilityTests
{
    // Level 5 has a file of its own, so a start that kept the progress shows it; its first pour does not win it.
    private const string Level5 = "{\"ids\":[0,1,2,1, 0,2,1,2, 0,0,0,0]}";

    public static TheoryData<string> Fixtures => new(
        "locked at start", "hot journal", "bad row", "lock during play", "fifo level file", "endless level file",
        "huge saved board", "MoreTube 2147483647", "MoreTube 1000", "CurrentLevel 2147483647", "nUndo 2147483647");

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void TheGameEndsAndKeepsTheProgress(string fixture)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var tmp = new ScratchDir();
        var data = tmp["data"];
        var levels = tmp["levels"];
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "lv_1.json"), Level5);
        File.WriteAllText(Path.Combine(levels, "lv_5.json"), Level5);
        using (var store = SqliteStore.Open(data, e => throw new InvalidOperationException(e)))
        {
            store.SetInt("CurrentLevel", 4);
            store.SetInt("nUndo", 3);
        }
        var script = tmp.Write("s.txt", "wait 0.5\ntap tube 0\nwait 0.2\ntap tube 2\nwait 4\ndump state.json\n");
        // Reading the file in this process would drop this process's locks on it, so the print is taken first.
        var before = Fingerprint(data);
        using var holder = Prepare(fixture, data, levels, out var expectTitle, out var expectLog, ref before);

        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", data, "--levels", levels, "--script", script);
        (holder as LockDuringPlay)?.Wait();

        Assert.True(r.ExitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(tmp["state.json"]));
        var root = dump.RootElement;
        Assert.Equal(expectTitle, root.GetProperty("play.title").GetString());
        // The log file holds the whole run, the quit included.
        var log = File.ReadAllLines(Path.Combine(data, "vialora.log"));
        Assert.True(log.Any(l => l.Contains($"] {expectLog.Type}: ", StringComparison.Ordinal) && l.Contains(expectLog.Text)),
            $"no {expectLog.Type} with '{expectLog.Text}' in:\n{string.Join("\n", log)}");
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));

        holder?.Dispose();
        if (fixture == "locked at start")
        {
            // Played in memory: the held file is exactly as it was.
            Assert.Equal(before, Fingerprint(data));
            return;
        }
        // What the run saved is what it showed, and the level reached is still there.
        using var after = SqliteStore.Open(data, e => throw new InvalidOperationException(e), _ => { });
        // An unusable stored level is left as it was, and reads as out of range again next time.
        Assert.Equal(fixture == "CurrentLevel 2147483647" ? int.MaxValue : 4, after.GetInt("CurrentLevel"));
        var prefs = root.GetProperty("prefs");
        foreach (var (key, value) in after.All())
        {
            var shown = prefs.GetProperty(key);
            Assert.Equal(value.ToString(), shown.ValueKind == JsonValueKind.Number ? shown.GetInt32().ToString() : shown.GetString());
        }
        // A broken level file gives a generated board, on which this script's pour may be refused.
        if (!fixture.EndsWith("level file", StringComparison.Ordinal)) Assert.True(after.HasKey("SavedLevel"), "the pour of this run was not saved");
    }

    private static IDisposable? Prepare(string fixture, string data, string levels, out string title, out (string Type, string Text) log, ref string before)
    {
        var file = Path.Combine(data, SqliteStore.FileName);
        title = "LEVEL 5";
        switch (fixture)
        {
            case "locked at start":
                title = "LEVEL 1";
                log = ("Error", "locked by another program");
                // A stray shell that turned the file back to a rollback journal and holds it exclusively.
                var exclusive = Connect(file);
                using (var mode = exclusive.CreateCommand())
                {
                    mode.CommandText = "PRAGMA journal_mode = DELETE";
                    Assert.Equal("delete", mode.ExecuteScalar());
                }
                before = Fingerprint(data);
                Execute(exclusive, "BEGIN EXCLUSIVE");
                return exclusive;
            case "hot journal":
                log = ("Warning", "rolled that write back");
                MakeHotJournal(file);
                return null;
            case "bad row":
                log = ("Warning", "'MoreTube' holds 1099511627776");
                Execute(file, "INSERT INTO prefs (key, int_value) VALUES ('MoreTube', 1099511627776)");
                return null;
            case "lock during play":
                log = ("Warning", "free again");
                return new LockDuringPlay(file, TimeSpan.FromSeconds(1.5));
            case "fifo level file":
                log = ("Error", "not a regular file");
                Run("mkfifo", Path.Combine(levels, "lv_5.json.fifo"));
                File.Delete(Path.Combine(levels, "lv_5.json"));
                File.Move(Path.Combine(levels, "lv_5.json.fifo"), Path.Combine(levels, "lv_5.json"));
                return null;
            case "endless level file":
                log = ("Error", "not a regular file");
                File.Delete(Path.Combine(levels, "lv_5.json"));
                File.CreateSymbolicLink(Path.Combine(levels, "lv_5.json"), "/dev/zero");
                return null;
            case "huge saved board":
                log = ("Warning", "100000 tubes is more than a board holds");
                var board = "{\"Tubes\":[" + string.Join(",", Enumerable.Repeat("{\"Tubes\":[1,1]}", 100_000)) + "]}";
                using (var store = SqliteStore.Open(data, e => throw new InvalidOperationException(e))) store.SetString("SavedLevel", board);
                return null;
            default:
            {
                var (key, value) = (fixture.Split(' ')[0], int.Parse(fixture.Split(' ')[1]));
                log = ("Warning", $"stored {key} {value} is out of range");
                if (key == "CurrentLevel") title = "LEVEL 1";
                using (var store = SqliteStore.Open(data, e => throw new InvalidOperationException(e))) store.SetInt(key, value);
                return null;
            }
        }
    }

    [Fact]
    public void A_second_game_on_the_same_folder_leaves_it_alone_and_exits_1()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var tmp = new ScratchDir();
        var data = tmp["data"];
        var first = tmp.Write("first.txt", "dump started.json\nwait 1000000\n");
        using var running = VialoraProcess.Start(tmp.Path, "--headless", "--data-dir", data, "--script", first, "--pref", "CurrentLevel=2");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(tmp["started.json"]) && waited.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(20);
        Assert.True(File.Exists(tmp["started.json"]), "the first game never started its script");
        var log = File.ReadAllText(Path.Combine(data, "vialora.log"));

        var second = tmp.Write("second.txt", "dump second.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", data, "--script", second, "--pref", "CurrentLevel=7");

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Equal("Vialora is already running with this data folder", Assert.Single(r.StderrLines));
        Assert.False(File.Exists(tmp["second.json"]));
        Assert.StartsWith(log, File.ReadAllText(Path.Combine(data, "vialora.log")));
        running.Kill();
        using var store = SqliteStore.Open(data, e => throw new InvalidOperationException(e));
        Assert.Equal(2, store.GetInt("CurrentLevel"));

        // Once the first game is gone the folder is free again.
        var third = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", data, "--script", second);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_dump_onto_something_that_is_not_a_regular_file_is_refused(string kind)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var tmp = new ScratchDir();
        var target = tmp["target"];
        if (kind == "fifo") Run("mkfifo", target);
        else Directory.CreateDirectory(target);
        var script = tmp.Write("s.txt", $"dump {target}\ndump ok.json\n");

        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("dump " + target, Assert.Single(r.StderrLines));
        Assert.True(File.Exists(tmp["ok.json"]));
        Assert.Equal(kind == "folder", Directory.Exists(target));
        if (kind == "fifo") Assert.True((File.GetAttributes(target) & FileAttributes.Directory) == 0 && new FileInfo(target).Length == 0);
        Assert.False(File.Exists(target + ".tmp"));
    }

    /// <summary>Another program holding the write lock from before the game starts until some time after.</summary>
    private sealed class LockDuringPlay : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly Task _release;

        public LockDuringPlay(string file, TimeSpan hold)
        {
            _connection = Connect(file);
            Execute(_connection, "BEGIN IMMEDIATE");
            _release = Task.Delay(hold).ContinueWith(_ => _connection.Dispose());
        }

        public void Wait() => _release.Wait();

        public void Dispose()
        {
            _release.Wait();
            _connection.Dispose();
        }
    }

    // A write killed half way in rollback-journal mode: new pages already in the file, the old ones in the journal.
    private static void MakeHotJournal(string file)
    {
        var killed = file + ".killed";
        File.Copy(file, killed);
        using (var writer = Connect(killed))
        {
            Execute(writer, "PRAGMA journal_mode = DELETE; PRAGMA cache_size = 2; BEGIN; UPDATE prefs SET int_value = 99 WHERE key = 'CurrentLevel'");
            for (var i = 0; i < 200; i++) Execute(writer, $"INSERT INTO prefs (key, text_value) VALUES ('filler {i}', '{new string('x', 500)}')");
            foreach (var suffix in (string[])["", "-journal"]) File.Copy(killed + suffix, file + suffix, overwrite: true);
            Execute(writer, "ROLLBACK");
        }
        foreach (var suffix in (string[])["", "-journal", "-wal", "-shm"]) File.Delete(killed + suffix);
        foreach (var suffix in (string[])["-wal", "-shm"]) File.Delete(file + suffix);
    }

    private static SqliteConnection Connect(string file)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Execute(string file, string sql)
    {
        using var c = Connect(file);
        Execute(c, sql);
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Names and contents of the store's files; the run's own log and lock file are not the store.
    private static string Fingerprint(string dir) => string.Join("\n",
        Directory.GetFiles(dir, SqliteStore.FileName + "*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(dir, f)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));
}
