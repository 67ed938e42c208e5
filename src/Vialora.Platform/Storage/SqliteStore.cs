using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Vialora.Platform.Resources;

namespace Vialora.Platform.Storage;

/// <summary>
/// The settings store on disk: one SQLite file, read whole at open and written by <see cref="Commit"/>,
/// one transaction per frame. Only a file that is not SQLite or fails its check is moved aside (never
/// deleted); a file another program holds locked is left alone, and so is a store with a pipe, folder or
/// link where it or its journals belong: that run keeps the settings in memory. A commit never waits for
/// a lock: a busy store keeps the changes and takes them with the next commit. No failure of the file
/// reaches the caller.
/// </summary>
public sealed class SqliteStore : IKeyValueStore
{
    public const string FileName = "prefs.db";

    private const int SchemaVersion = 1;

    // STRICT keeps foreign types out of the columns; the CHECK keeps exactly one value per key.
    private const string CreateSchemaSql = """
        CREATE TABLE prefs (
            key TEXT PRIMARY KEY NOT NULL,
            int_value INTEGER,
            text_value TEXT,
            CHECK ((int_value IS NULL) <> (text_value IS NULL))
        ) STRICT, WITHOUT ROWID;
        PRAGMA user_version = 1;
        """;

    private const string UpsertSql = """
        INSERT INTO prefs (key, int_value, text_value) VALUES ($key, $int, $text)
        ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value
        """;

    private const string DeleteSql = "DELETE FROM prefs WHERE key = $key";

    // Events waiting for delivery, beside the settings and written in the same transaction. Rowid order is the
    // order they were logged in; an older game that does not know the table leaves it alone.
    private const string CreateOutboxSql = """
        CREATE TABLE IF NOT EXISTS outbox (
            uid TEXT NOT NULL UNIQUE,
            channel TEXT NOT NULL,
            name TEXT NOT NULL,
            params TEXT NOT NULL,
            time_unix_nano INTEGER NOT NULL
        ) STRICT
        """;

    private const string OutboxInsertSql = """
        INSERT OR IGNORE INTO outbox (uid, channel, name, params, time_unix_nano) VALUES ($uid, $channel, $name, $params, $time)
        """;

    private const string OutboxDeleteSql = "DELETE FROM outbox WHERE uid = $uid";

    private static readonly (string Name, string Type, long Pk)[] OutboxColumns =
        [("uid", "TEXT", 0), ("channel", "TEXT", 0), ("name", "TEXT", 0), ("params", "TEXT", 0), ("time_unix_nano", "INTEGER", 0)];

    // Every file SQLite may keep beside the database; journals first, so none is ever left without its database.
    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    /// <summary>How long opening waits for another program's lock before the run goes on in memory.</summary>
    public static readonly TimeSpan StartLockWait = TimeSpan.FromSeconds(3);

    /// <summary>How long closing keeps trying to save what a lock held back.</summary>
    public static readonly TimeSpan CloseLockWait = TimeSpan.FromSeconds(3);

    private static readonly (string Name, string Type, long Pk)[] Columns =
        [("key", "TEXT", 1), ("int_value", "INTEGER", 0), ("text_value", "TEXT", 0)];

    private readonly string _path;
    private readonly Action<string> _logError;
    private readonly Action<string> _logWarning;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

    // Keys whose row may differ from memory; a dirty key missing from _values is deleted on commit.
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _outboxInsert;
    private SqliteCommand? _outboxDelete;
    private bool _memoryOnly;
    private bool _failureLogged;
    private bool _noFileControl;
    private int _busyCommits;

    /// <param name="path">The database file.</param>
    /// <param name="logError">Where trouble that costs settings or the file is reported.</param>
    /// <param name="logWarning">Where trouble the store gets over is reported; <paramref name="logError"/> when null.</param>
    public SqliteStore(string path, Action<string> logError, Action<string>? logWarning = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(logError);
        _path = Path.GetFullPath(path);
        _logError = logError;
        _logWarning = logWarning ?? logError;
        OpenAtStart();
    }

    /// <summary>Opens <c>prefs.db</c> in <paramref name="dataDir"/>, creating the folder if needed.</summary>
    public static SqliteStore Open(string dataDir, Action<string> logError, Action<string>? logWarning = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(logError);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError($"Settings folder {dataDir} could not be created ({OneLine(e)}).");
        }
        return new SqliteStore(Path.Combine(dataDir, FileName), logError, logWarning);
    }

    public EventOutbox Outbox { get; } = new();

    /// <summary>False when the store has no file and keeps values in memory only.</summary>
    public bool IsPersistent => !_memoryOnly;

    /// <summary>Keys changed since the last commit that reached the file.</summary>
    public int PendingChanges => _dirty.Count;

    // Settings keys and outbox rows not yet in the file.
    private int Unsaved => _dirty.Count + Outbox.ChangeCount;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Entry e) && !e.IsText ? e.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Entry e) && e.IsText ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, Entry.Of(value));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty.Add(key);
        }
    }

    public IReadOnlyList<KeyValuePair<string, object>> All()
    {
        var all = new List<KeyValuePair<string, object>>(_values.Count);
        foreach (KeyValuePair<string, Entry> pair in _values)
        {
            all.Add(new(pair.Key, pair.Value.IsText ? pair.Value.Text! : pair.Value.Int));
        }
        all.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    public void Commit()
    {
        if (Unsaved == 0)
        {
            return;
        }
        if (_memoryOnly)
        {
            _dirty.Clear();
            Outbox.ChangesSaved();
            return;
        }
        if (_connection is not null && FileHasMoved())
        {
            RebuildFromMemory("was deleted, moved or replaced");
        }
        if (_connection is null && !TryReattach())
        {
            return;
        }
        try
        {
            if (!TryWriteDirty())
            {
                NoteBusy();
                return;
            }
            int held = _dirty.Count;
            _dirty.Clear();
            Outbox.ChangesSaved();
            _failureLogged = false;
            if (_busyCommits > 0)
            {
                _logWarning($"Settings store {_path} is free again; {held} changes held back for {_busyCommits} frames are saved.");
                _busyCommits = 0;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)
        {
            RebuildFromMemory($"is damaged ({OneLine(e)})");
        }
        catch (Exception e)
        {
            LogFailureOnce($"Settings store {_path}: saving {Unsaved} changes failed ({OneLine(e)}); will retry.");
        }
    }

    public void Dispose()
    {
        Commit();
        // No frame waits any more, so give a lock that holds back the last changes a little time.
        var waited = TimeProvider.System.GetTimestamp();
        while (_busyCommits > 0 && Unsaved > 0 && _connection is not null && TimeProvider.System.GetElapsedTime(waited) < CloseLockWait)
        {
            Thread.Sleep(20);
            Commit();
        }
        if (Unsaved > 0 && !_memoryOnly)
        {
            _logError($"Settings store {_path} closed with {Unsaved} unsaved changes.");
        }
        Detach();
        _memoryOnly = true; // nothing may be written after close
        _dirty.Clear();
        Outbox.ChangesSaved();
    }

    private void Set(string key, Entry entry)
    {
        // An unchanged value stays clean, so a frame that re-sets the same values writes nothing.
        if (_values.TryGetValue(key, out Entry old) && old.SameAs(entry))
        {
            return;
        }
        _values[key] = entry;
        _dirty.Add(key);
    }

    private void OpenAtStart()
    {
        if (OddFileAtStore() is { } odd)
        {
            OpenAsFound(odd);
            return;
        }
        try
        {
            if (File.Exists(_path))
            {
                ReadFile();
            }
            Attach();
            return;
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            // The file is whole, only held: leave it exactly as it is for the program that holds it.
            _values.Clear();
            _logError($"Settings store {_path} stayed locked by another program for {StartLockWait.TotalSeconds:0} s ({OneLine(e)}); the file is left alone and settings are kept in memory only for this run.");
            _memoryOnly = true;
            return;
        }
        catch (Exception e) when (!IsFileFault(e))
        {
            _logError($"Settings store {_path} could not be opened ({OneLine(e)}); settings are kept in memory only for this run.");
            _memoryOnly = true;
            return;
        }
        catch (Exception e) when (!AnyStoreFileExists())
        {
            _logError($"Settings store {_path} could not be created ({OneLine(e)}); settings are kept in memory only.");
            _memoryOnly = true;
            return;
        }
        catch (Exception e)
        {
            if (!TryMoveAside(out string movedTo, out string? moveError))
            {
                _logError($"Settings store {_path} could not be opened ({OneLine(e)}) nor moved aside ({moveError}); settings are kept in memory only.");
                _memoryOnly = true;
                return;
            }
            string carried = _values.Count > 0 ? $", keeping the {_values.Count} values it still gave" : "";
            _logError($"Settings store {_path} could not be opened ({OneLine(e)}); moved it to {movedTo} and started a new store{carried}.");
        }

        MarkAllDirty();
        try
        {
            Attach();
        }
        catch (Exception e)
        {
            _logError($"A new settings store {_path} could not be created ({OneLine(e)}); settings are kept in memory only.");
            _memoryOnly = true;
        }
    }

    /// <summary>
    /// What stands at the store's name or beside it that SQLite cannot use: a pipe it would wait on for ever, a folder or
    /// a link where it keeps a journal. Null when everything there is a regular file or missing.
    /// </summary>
    private string? OddFileAtStore()
    {
        // The database itself may be a link to a file elsewhere; its journals are SQLite's own and never are.
        string? odd = Describe(_path, RegularFile.KindOf(_path), followed: true);
        foreach (string suffix in Companions)
        {
            odd ??= Describe(_path + suffix, RegularFile.KindOf(_path + suffix, followLinks: false), followed: false);
        }
        return odd;

        static string? Describe(string path, RegularFile.Kind kind, bool followed) => kind switch
        {
            RegularFile.Kind.Missing or RegularFile.Kind.Regular => null,
            RegularFile.Kind.Directory => $"{Path.GetFileName(path)} is a folder",
            _ when !followed && RegularFile.IsLink(path) => $"{Path.GetFileName(path)} is a link",
            _ => $"{Path.GetFileName(path)} is not a regular file (a pipe, socket or device)",
        };
    }

    // Nothing at the store is the store's fault, so nothing is moved aside or written: the values are read from the
    // file as it stands (no journal, no lock) and the run goes on in memory until the odd file is gone.
    private void OpenAsFound(string odd)
    {
        string values = "";
        if (RegularFile.KindOf(_path) == RegularFile.Kind.Regular)
        {
            try
            {
                ReadFile(asFound: true);
                values = $" (its {_values.Count} values are read)";
            }
            catch (Exception e)
            {
                _values.Clear();
                values = $" (it could not be read either: {OneLine(e)})";
            }
        }
        _logError($"Settings store {_path}: {odd}, which SQLite cannot use; the store is left as it is{values} and settings are kept in memory only for this run.");
        _memoryOnly = true;
    }

    // Read-only, so a file that turns out broken is moved aside exactly as it was found; only a rollback
    // journal left by a killed write needs a writer, which SQLite uses to undo that write. As found, SQLite
    // reads the database file alone and takes no lock.
    private void ReadFile(bool asFound = false)
    {
        // SQLite would rewrite a -shm it finds beside a file that is not even a database.
        if (!StartsLikeSqlite(_path))
        {
            throw new InvalidDataException("not a SQLite database");
        }
        bool journal = !asFound && File.Exists(_path + "-journal");
        using var connection = new SqliteConnection(asFound ? AsFoundConnectionString() : ConnectionString(journal ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadOnly, StartLockWait));
        connection.Open();
        string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok")
        {
            throw new InvalidDataException($"integrity check: {check}");
        }
        if (journal && !File.Exists(_path + "-journal"))
        {
            _logWarning($"Settings store {_path} had the journal of a write that never finished; SQLite rolled that write back.");
        }
        if (!HasSchema(connection))
        {
            return;
        }

        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            bool hasInt = !reader.IsDBNull(1);
            // One odd row costs that one setting, not the store; the row stays in the file until the key is set again.
            if (hasInt == !reader.IsDBNull(2))
            {
                _logWarning($"Settings store {_path}: key '{Printable(key)}' holds {(hasInt ? "two values" : "no value")}; it is skipped.");
                continue;
            }
            if (hasInt)
            {
                long value = reader.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue)
                {
                    _logWarning($"Settings store {_path}: key '{Printable(key)}' holds {value}, beyond a 32-bit integer; it is skipped.");
                    continue;
                }
                values[key] = new Entry((int)value);
            }
            else
            {
                values[key] = Entry.Read(reader, 2);
            }
        }
        foreach (KeyValuePair<string, Entry> pair in values)
        {
            _values[pair.Key] = pair.Value;
        }
        // Events read as found could be delivered but never deleted from the file: they wait for a writable store.
        if (!asFound && HasOutbox(connection))
        {
            int count = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM outbox"), CultureInfo.InvariantCulture);
            if (count > 0)
            {
                string readOnly = ConnectionString(SqliteOpenMode.ReadOnly, StartLockWait);
                Outbox.LoadLater(Task.Run(() => ReadOutbox(readOnly)), count);
            }
        }
    }

    // On a worker, over a connection of its own; WAL gives it the file as it was when it began.
    private static List<OutboxRow> ReadOutbox(string connectionString)
    {
        var rows = new List<OutboxRow>();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT uid, channel, name, params, time_unix_nano FROM outbox ORDER BY rowid";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new OutboxRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4)));
        }
        return rows;
    }

    /// <summary>False when the file has no outbox yet; throws for a table of that name that is not ours.</summary>
    private static bool HasOutbox(SqliteConnection connection) => HasTable(connection, "outbox", OutboxColumns);

    /// <summary>False when there is no table <paramref name="table"/>; throws when it has other columns than <paramref name="columns"/>.</summary>
    private static bool HasTable(SqliteConnection connection, string table, (string Name, string Type, long Pk)[] columns)
    {
        using SqliteCommand info = connection.CreateCommand();
        info.CommandText = "SELECT name, type, pk FROM pragma_table_info($table) ORDER BY cid";
        info.Parameters.AddWithValue("$table", table);
        using SqliteDataReader reader = info.ExecuteReader();
        int column = 0;
        while (reader.Read())
        {
            if (column == columns.Length
                || reader.GetString(0) != columns[column].Name
                || !reader.GetString(1).Equals(columns[column].Type, StringComparison.OrdinalIgnoreCase)
                || reader.GetInt64(2) != columns[column].Pk)
            {
                throw new InvalidDataException($"table {table} has other columns");
            }
            column++;
        }
        if (column != 0 && column != columns.Length)
        {
            throw new InvalidDataException($"table {table} has other columns");
        }
        return column != 0;
    }

    private void Attach()
    {
        var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate, StartLockWait));
        SqliteCommand? upsert = null;
        SqliteCommand? delete = null;
        SqliteCommand? outboxInsert = null;
        SqliteCommand? outboxDelete = null;
        try
        {
            connection.Open();
            if (!HasSchema(connection))
            {
                using SqliteTransaction create = connection.BeginTransaction();
                Execute(connection, CreateSchemaSql, create);
                create.Commit();
            }
            if (!HasOutbox(connection))
            {
                Execute(connection, CreateOutboxSql, null);
            }
            string mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException($"journal mode stays '{mode}'");
            }
            // Each commit reaches the disk before Commit returns, so a killed process keeps it.
            Execute(connection, "PRAGMA synchronous = FULL", null);

            upsert = Prepare(connection, UpsertSql, ("$key", SqliteType.Text), ("$int", SqliteType.Integer), ("$text", SqliteType.Text));
            delete = Prepare(connection, DeleteSql, ("$key", SqliteType.Text));
            outboxInsert = Prepare(connection, OutboxInsertSql, ("$uid", SqliteType.Text), ("$channel", SqliteType.Text), ("$name", SqliteType.Text),
                ("$params", SqliteType.Text), ("$time", SqliteType.Integer));
            outboxDelete = Prepare(connection, OutboxDeleteSql, ("$uid", SqliteType.Text));
        }
        catch
        {
            upsert?.Dispose();
            delete?.Dispose();
            outboxInsert?.Dispose();
            outboxDelete?.Dispose();
            connection.Dispose();
            throw;
        }
        _connection = connection;
        _upsert = upsert;
        _delete = delete;
        _outboxInsert = outboxInsert;
        _outboxDelete = outboxDelete;
    }

    private void Detach()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _outboxInsert?.Dispose();
        _outboxDelete?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _delete = null;
        _outboxInsert = null;
        _outboxDelete = null;
        _connection = null;
    }

    private bool TryReattach()
    {
        try
        {
            Attach();
            return true;
        }
        catch (Exception e)
        {
            LogFailureOnce($"Settings store {_path} could not be written again ({OneLine(e)}); will retry.");
            return false;
        }
    }

    // Memory holds every value, so the next commit writes a complete new file from it.
    private void RebuildFromMemory(string what)
    {
        Detach();
        MarkAllDirty();
        string left = "";
        if (AnyStoreFileExists())
        {
            // Whatever is left (a damaged file, a -wal without its database) must not leak into the new file.
            left = TryMoveAside(out string movedTo, out string? error)
                ? $"; moved what was left to {movedTo}"
                : $"; what was left could not be moved aside ({error})";
        }
        _logError($"Settings store {_path} {what}{left}; writing it again from memory.");
    }

    /// <summary>Writes every dirty key in one transaction; false, having written nothing, when another program holds the write lock.</summary>
    private bool TryWriteDirty()
    {
        SqliteCommand upsert = _upsert!;
        SqliteCommand delete = _delete!;
        sqlite3 db = _connection!.Handle!;
        // Straight to SQLite, which answers a held lock at once; the commands' own retry would wait out their time-out.
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (IsBusy(rc))
        {
            return false;
        }
        Check(db, rc);
        try
        {
            WriteRows(upsert, delete);
            WriteOutbox();
            rc = raw.sqlite3_exec(db, "COMMIT");
            if (IsBusy(rc))
            {
                raw.sqlite3_exec(db, "ROLLBACK");
                return false;
            }
            Check(db, rc);
            return true;
        }
        catch
        {
            if (raw.sqlite3_get_autocommit(db) == 0)
            {
                raw.sqlite3_exec(db, "ROLLBACK");
            }
            throw;
        }
    }

    private void WriteRows(SqliteCommand upsert, SqliteCommand delete)
    {
        foreach (string key in _dirty)
        {
            if (_values.TryGetValue(key, out Entry e))
            {
                upsert.Parameters[0].Value = key;
                upsert.Parameters[1].Value = e.IsText ? DBNull.Value : e.Int;
                upsert.Parameters[2].Value = e.IsText ? e.Text : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                delete.Parameters[0].Value = key;
                delete.ExecuteNonQuery();
            }
        }
    }

    // Inside the frame's transaction, after the settings.
    private void WriteOutbox()
    {
        if (!Outbox.HasChanges)
        {
            return;
        }
        SqliteCommand insert = _outboxInsert!;
        SqliteCommand delete = _outboxDelete!;
        Outbox.WriteChanges(
            row =>
            {
                insert.Parameters[0].Value = row.Uid;
                insert.Parameters[1].Value = row.Channel;
                insert.Parameters[2].Value = row.Name;
                insert.Parameters[3].Value = row.Params;
                insert.Parameters[4].Value = row.TimeUnixNano;
                insert.ExecuteNonQuery();
            },
            uid =>
            {
                delete.Parameters[0].Value = uid;
                delete.ExecuteNonQuery();
            });
    }

    // The first busy frame of a spell is reported; the spell's end is reported by Commit.
    private void NoteBusy()
    {
        if (_busyCommits++ == 0)
        {
            _logWarning($"Settings store {_path} is locked by another program; {_dirty.Count} changes are held back and saved once it is free.");
        }
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        }
    }

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static bool IsBusy(SqliteException e) => IsBusy(e.SqliteErrorCode);

    private static string Printable(string key) => key.Length > 80 ? key[..80] + "…" : key.ReplaceLineEndings(" ");

    private static bool StartsLikeSqlite(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[16];
        using FileStream file = RegularFile.OpenRead(path, followLinks: true, out string? problem)
            ?? throw new IOException(problem ?? "the file is gone");
        int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read == 0 || header[..read].SequenceEqual(magic);
    }

    // Writes to a file that was deleted or renamed over would be lost with the process.
    private bool FileHasMoved()
    {
        if (!File.Exists(_path))
        {
            return true;
        }
        if (_noFileControl)
        {
            return false;
        }
        try
        {
            int moved = 0;
            int rc;
            unsafe
            {
                rc = Native.FileControl(_connection!.Handle!.DangerousGetHandle(), null, Native.FcntlHasMoved, &moved);
            }
            return rc == raw.SQLITE_OK && moved != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noFileControl = true; // another SQLite build; File.Exists still sees a deleted file
            return false;
        }
    }

    /// <summary>False for a database without any schema yet; throws for a schema that is not ours.</summary>
    private static bool HasSchema(SqliteConnection connection)
    {
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (version == 0 && objects == 0)
        {
            return false;
        }
        if (version > SchemaVersion)
        {
            // A newer game made it: leave it as it is for that game and touch nothing.
            throw new NotSupportedException($"made by a newer version (schema {version}, this one knows {SchemaVersion})");
        }
        if (version != SchemaVersion)
        {
            throw new InvalidDataException($"schema version {version}, expected {SchemaVersion}");
        }

        if (!HasTable(connection, "prefs", Columns))
        {
            throw new InvalidDataException("no table prefs");
        }
        return true;
    }

    // Commands retry a locked file until the time-out; only opening uses them on a lock, commits go around them.
    private string ConnectionString(SqliteOpenMode mode, TimeSpan lockWait) => new SqliteConnectionStringBuilder
    {
        DataSource = _path,
        Mode = mode,
        Pooling = false, // a pooled handle would keep the file open after Dispose
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(lockWait.TotalSeconds)),
    }.ToString();

    // SQLite's immutable URI: the file is read as it is, with no journal, -wal or -shm opened and no lock taken.
    private string AsFoundConnectionString()
    {
        string path = _path.Replace('\\', '/').Replace("%", "%25", StringComparison.Ordinal)
            .Replace("?", "%3f", StringComparison.Ordinal).Replace("#", "%23", StringComparison.Ordinal);
        return new SqliteConnectionStringBuilder
        {
            DataSource = $"file:{(path.StartsWith('/') ? "" : "/")}{path}?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params (string Name, SqliteType Type)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, SqliteType type) in parameters)
        {
            command.Parameters.Add(name, type);
        }
        command.Prepare();
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Renames the file and its -journal/-wal/-shm to <c>name.broken-UTC</c> names that are not taken yet.</summary>
    private bool TryMoveAside(out string movedTo, out string? error)
    {
        string stamp = TimeProvider.System.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        movedTo = $"{_path}.broken-{stamp}";
        for (int n = 2; AnyExists(movedTo); n++)
        {
            movedTo = $"{_path}.broken-{stamp}-{n}";
        }
        try
        {
            // Journals first: a -wal or -journal left beside a missing database would be replayed into the new file.
            foreach (string suffix in (string[])[.. Companions, ""])
            {
                if (File.Exists(_path + suffix))
                {
                    File.Move(_path + suffix, movedTo + suffix, overwrite: false);
                }
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = OneLine(e);
            return false;
        }
    }

    private bool AnyStoreFileExists() => AnyExists(_path);

    private static bool AnyExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || Companions.Any(suffix => File.Exists(path + suffix));

    private void MarkAllDirty()
    {
        foreach (string key in _values.Keys)
        {
            _dirty.Add(key);
        }
        Outbox.MarkAllUnsaved();
    }

    // A failure that repeats every frame is reported once, until a commit succeeds again.
    private void LogFailureOnce(string message)
    {
        if (!_failureLogged)
        {
            _failureLogged = true;
            _logError(message);
        }
    }

    // Faults of the file itself; anything else (no memory, full disk, no native library) leaves the file alone.
    private static bool IsFileFault(Exception e) =>
        e is InvalidDataException or IOException or UnauthorizedAccessException
            or SqliteException { SqliteErrorCode: not (raw.SQLITE_NOMEM or raw.SQLITE_FULL or raw.SQLITE_BUSY or raw.SQLITE_LOCKED) };

    private static string OneLine(Exception e)
    {
        string text = e is SqliteException or InvalidDataException or NotSupportedException ? e.Message : $"{e.GetType().Name}: {e.Message}";
        return text.ReplaceLineEndings(" ");
    }

    /// <summary>
    /// One value: an integer, or a text. A long text (the undo history's blocks) is held as its UTF-8 bytes, half the
    /// memory of the string for the whole run, though it is read about once; it turns back into the same string.
    /// </summary>
    private readonly struct Entry
    {
        private const int LongText = 2048;

        // A string, or the UTF-8 bytes of a long one.
        private readonly object? _text;

        public Entry(int value)
        {
            Int = value;
            _text = null;
        }

        private Entry(object text)
        {
            Int = 0;
            _text = text;
        }

        public int Int { get; }

        public bool IsText => _text is not null;

        public string? Text => _text is byte[] utf8 ? Encoding.UTF8.GetString(utf8) : (string?)_text;

        // A long text goes from the file's bytes to its held form without a string in between.
        public static Entry Read(SqliteDataReader reader, int column)
        {
            long length = reader.GetBytes(column, 0, null, 0, 0);
            if (length < LongText)
            {
                return new Entry(reader.GetString(column));
            }
            byte[] utf8 = new byte[length];
            reader.GetBytes(column, 0, utf8, 0, utf8.Length);
            // Bytes that are not UTF-8 read as the string SQLite's reader makes of them, which another form would not give.
            return Utf8.IsValid(utf8) && Encoding.UTF8.GetCharCount(utf8) is var chars && chars >= LongText && utf8.Length <= 2 * chars
                ? new Entry(utf8)
                : Of(reader.GetString(column));
        }

        public static Entry Of(string text) => new(text.Length >= LongText && Utf8Of(text) is { } utf8 ? utf8 : text);

        // Null when the bytes would be no smaller or would not give the same string back (a lone surrogate).
        private static byte[]? Utf8Of(string text)
        {
            byte[] buffer = ArrayPool<byte>.Shared.Rent(2 * text.Length);
            try
            {
                OperationStatus status = Utf8.FromUtf16(text, buffer.AsSpan(0, 2 * text.Length), out _, out int written, replaceInvalidSequences: false);
                return status == OperationStatus.Done ? buffer.AsSpan(0, written).ToArray() : null;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        public bool SameAs(Entry other) => (_text, other._text) switch
        {
            (null, null) => Int == other.Int,
            (string a, string b) => a == b,
            (byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b),
            _ => false,
        };
    }

    // The file control SQLitePCLRaw leaves out, from the same native library it loads.
    private static unsafe class Native
    {
        public const int FcntlHasMoved = 20;

        [DllImport("e_sqlite3", EntryPoint = "sqlite3_file_control", CallingConvention = CallingConvention.Cdecl)]
        public static extern int FileControl(IntPtr db, byte* dbName, int op, void* arg);
    }
}
