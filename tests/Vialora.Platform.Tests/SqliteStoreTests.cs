using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>The store must behave like <see cref="MemoryStore"/>, keep it across reopening, and keep only whole commits.</summary>
public sealed class SqliteStoreTests
{
    private static readonly Op Commit = new('c', "");

    private static readonly Dictionary<string, Op[]> Scripts = new()
    {
        ["nothing set"] = [],
        ["ints and strings"] = [Int("a", 1), Str("b", "two"), Int("c", -3)],
        ["overwrite across frames"] = [Int("a", 1), Str("b", "x"), Commit, Int("a", 2), Str("b", "y"), Commit, Str("b", "z")],
        ["int replaced by string"] = [Int("a", 5), Commit, Str("a", "5")],
        ["string replaced by int"] = [Str("a", "x"), Commit, Int("a", 0), Commit],
        ["type changed twice in one frame"] = [Int("a", 1), Str("a", "x"), Int("a", 2), Commit],
        ["delete a committed key"] = [Int("a", 1), Str("b", "x"), Commit, Del("a"), Commit, Del("b")],
        ["set then delete in one frame"] = [Int("a", 1), Del("a"), Str("b", "x"), Del("b"), Commit],
        ["delete then set in one frame"] = [Int("a", 1), Commit, Del("a"), Str("a", "back"), Commit],
        ["delete an absent key"] = [Del("absent"), Commit],
        ["same value set again"] = [Int("a", 1), Commit, Int("a", 1), Str("b", ""), Commit, Str("b", "")],
        ["extreme values and empty key"] = [Int("min", int.MinValue), Int("max", int.MaxValue), Str("empty", ""), Int("", 1), Commit],
        ["unicode"] = [Str("名前", "Ünïcødé ✓ 🎮"), Str("emoji 🎮", "nul\0inside"), Str("שלום", "\r\n\t"), Commit],
        ["SQL-ish input stored literally"] =
        [
            Str("'; DROP TABLE prefs; --", "x'); DELETE FROM prefs; --"), Int("a\"b;c", 1),
            Str("%_*", "$key"), Str("prefs", "SELECT 1;"), Commit, Str("' OR '1'='1", "?"),
        ],
        // Long texts are held in another form than short ones; each must come back as it was set.
        ["long texts"] =
        [
            Str("h", Text('a', 9000)), Str("u", Text('é', 3000) + "🎮✓"), Commit, Str("h", Text('a', 8999) + "b"), Commit,
            Str("h", "short"), Int("u", 3), Commit, Str("u", Text('x', 5000)), Str("h", Text('a', 9000)), Commit, Del("u"),
        ],
        ["long text set again the same"] = [Str("h", Text('{', 4000)), Commit, Str("h", Text('{', 4000)), Commit],
        ["texts around the long size"] = [Str("a", Text('q', 2047)), Str("b", Text('q', 2048)), Str("c", Text('q', 2049)), Commit, Str("b", Text('q', 2047))],
        ["long text with line ends"] = [Str("h", Text('\r', 2100) + "\r\n" + Text('z', 3000)), Commit],
    };

    public static TheoryData<string> ScriptNames => new(Scripts.Keys);

    [Theory]
    [MemberData(nameof(ScriptNames))]
    public void ActsLikeTheMemoryStoreAndKeepsOnlyCommittedValues(string script)
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        var reference = new MemoryStore();
        var committed = new List<KeyValuePair<string, object>>();
        var store = SqliteStore.Open(dir.Path, errors.Add);
        try
        {
            foreach (Op op in Scripts[script])
            {
                op.Apply(reference);
                op.Apply(store);
                if (op.Kind == 'c')
                {
                    committed = [.. reference.All()];
                }
            }
            AssertSame(reference, store, Scripts[script]);
            Assert.Equal(committed, AfterCrash(dir.StoreFile));
        }
        finally
        {
            store.Dispose();
        }

        using (var reopened = SqliteStore.Open(dir.Path, errors.Add))
        {
            AssertSame(reference, reopened, Scripts[script]);
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void RandomFramesActLikeTheMemoryStore()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        var random = new Random(7);
        string[] keys = ["a", "b", "c", "'; --", "ключ", ""];
        var reference = new MemoryStore();
        var committed = new List<KeyValuePair<string, object>>();
        var store = SqliteStore.Open(dir.Path, errors.Add);
        try
        {
            for (int step = 0; step < 600; step++)
            {
                string key = keys[random.Next(keys.Length)];
                int roll = random.Next(100);
                Op op = roll switch
                {
                    < 30 => Int(key, random.Next(3)),
                    < 60 => Str(key, random.Next(3).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                    < 80 => Del(key),
                    _ => Commit,
                };
                op.Apply(reference);
                op.Apply(store);
                if (op.Kind == 'c')
                {
                    committed = [.. reference.All()];
                }
                if (roll >= 97)
                {
                    Assert.Equal(committed, AfterCrash(dir.StoreFile));
                    store.Dispose();
                    store = SqliteStore.Open(dir.Path, errors.Add);
                    committed = [.. reference.All()];
                }
                Assert.Equal(reference.All(), store.All());
            }
        }
        finally
        {
            store.Dispose();
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void AllListsIntsAndStringsByOrdinalKey()
    {
        using var dir = new TempDir();
        using (var store = SqliteStore.Open(dir.Path, _ => { }))
        {
            foreach (string key in (string[])["b", "é", "a", "Z", "10", "9", "B"])
            {
                store.SetString(key, key);
            }
            store.SetInt("a", 1);
            store.SetInt("9", 9);
        }

        using var reopened = SqliteStore.Open(dir.Path, _ => { });
        KeyValuePair<string, object>[] expected =
            [new("10", "10"), new("9", 9), new("B", "B"), new("Z", "Z"), new("a", 1), new("b", "b"), new("é", "é")];
        Assert.Equal(expected, reopened.All());
        Assert.Equal(expected, RawDb.Rows(dir.StoreFile));
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("the same values again", false)]
    [InlineData("a value changed", true)]
    [InlineData("a key deleted", true)]
    [InlineData("the same long text again", false)]
    [InlineData("a long text's last character changed", true)]
    public void CommitWritesOnlyWhenSomethingChanged(string frame, bool writes)
    {
        using var dir = new TempDir();
        using var store = SqliteStore.Open(dir.Path, _ => { });
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetString("h", new string('h', 10_000));
        store.Commit();
        using SqliteConnection observer = RawDb.Connect(dir.StoreFile, SqliteOpenMode.ReadOnly);
        long before = RawDb.Scalar(observer, "PRAGMA data_version");

        switch (frame)
        {
            case "the same values again":
                store.SetInt("a", 1);
                store.SetString("b", "x");
                break;
            case "a value changed":
                store.SetInt("a", 2);
                break;
            case "a key deleted":
                store.DeleteKey("b");
                break;
            case "the same long text again":
                store.SetString("h", new string('h', 10_000));
                break;
            case "a long text's last character changed":
                store.SetString("h", new string('h', 9_999) + "i");
                break;
        }
        store.Commit();

        Assert.Equal(writes, RawDb.Scalar(observer, "PRAGMA data_version") != before);
    }

    [Fact]
    public void IdleCommitAllocatesNothing()
    {
        using var dir = new TempDir();
        using var store = SqliteStore.Open(dir.Path, _ => { });
        store.SetInt("a", 1);
        store.Commit();
        store.Commit();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            store.Commit();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void LongTextWithALoneSurrogateComesBackWhole()
    {
        using var dir = new TempDir();
        using var store = SqliteStore.Open(dir.Path, _ => { });
        string text = new string('a', 3000) + "\ud800" + new string('b', 3000);
        store.SetString("h", text);
        store.Commit();
        Assert.Equal(text, store.GetString("h"));
        Assert.Equal(text, Assert.Single(store.All()).Value);
    }

    /// <summary>What a store opened after the process died right now would hold.</summary>
    private static IReadOnlyList<KeyValuePair<string, object>> AfterCrash(string storeFile)
    {
        using var copy = new TempDir();
        foreach (string suffix in (string[])["", "-wal"])
        {
            if (File.Exists(storeFile + suffix))
            {
                File.Copy(storeFile + suffix, copy.StoreFile + suffix);
            }
        }
        var errors = new List<string>();
        using var store = new SqliteStore(copy.StoreFile, errors.Add);
        Assert.Empty(errors);
        return store.All();
    }

    private static void AssertSame(MemoryStore expected, IKeyValueStore actual, Op[] script)
    {
        Assert.Equal(expected.All(), actual.All());
        foreach (string key in script.Select(op => op.Key).Append("never set"))
        {
            Assert.Equal(expected.HasKey(key), actual.HasKey(key));
            Assert.Equal(expected.GetInt(key, 7), actual.GetInt(key, 7));
            Assert.Equal(expected.GetString(key, "default"), actual.GetString(key, "default"));
        }
    }

    private static string Text(char c, int length) => new(c, length);

    private static Op Int(string key, int value) => new('i', key, value);

    private static Op Str(string key, string value) => new('s', key, value);

    private static Op Del(string key) => new('d', key);

    private sealed record Op(char Kind, string Key, object? Value = null)
    {
        public void Apply(IKeyValueStore store)
        {
            switch (Kind)
            {
                case 'i': store.SetInt(Key, (int)Value!); break;
                case 's': store.SetString(Key, (string)Value!); break;
                case 'd': store.DeleteKey(Key); break;
                default: store.Commit(); break;
            }
        }

        public override string ToString() => $"{Kind} {Key} {Value}";
    }
}
