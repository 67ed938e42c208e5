namespace Vialora.Platform.Storage;

/// <summary>
/// Events waiting for delivery, kept beside the settings: what is appended in a frame is written with that frame's
/// commit, and rows go only when <see cref="MarkSent"/> or <see cref="MarkDropped"/> is called. Holds at most
/// <see cref="Cap"/> rows; beyond that the oldest are dropped. Main thread only.
/// </summary>
public sealed class EventOutbox
{
    public const int DefaultCap = 100_000;

    private readonly LinkedList<OutboxRow> _rows = new();
    private readonly Dictionary<string, LinkedListNode<OutboxRow>> _byUid = new(StringComparer.Ordinal);

    // Changes since the last commit: rows not on disk yet, and rows on disk that must go.
    private readonly OrderedDictionary<string, OutboxRow> _toInsert = new(StringComparer.Ordinal);
    private readonly HashSet<string> _toDelete = new(StringComparer.Ordinal);
    private bool _capWarned;

    public int Cap { get; set; } = DefaultCap;

    /// <summary>Told once per run when the cap first drops rows.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Rows waiting.</summary>
    public int Pending => _rows.Count;

    /// <summary>Rows delivered in this run.</summary>
    public int Sent { get; private set; }

    /// <summary>Rows given up in this run (the cap, or a collector that refused them).</summary>
    public int Dropped { get; private set; }

    public bool HasChanges => _toInsert.Count > 0 || _toDelete.Count > 0;

    internal int ChangeCount => _toInsert.Count + _toDelete.Count;

    public void Append(OutboxRow row)
    {
        if (_byUid.ContainsKey(row.Uid)) return;
        while (_rows.Count >= Math.Max(Cap, 1))
        {
            Remove(_rows.First!.Value.Uid);
            Dropped++;
            if (!_capWarned)
            {
                _capWarned = true;
                Warn?.Invoke($"event outbox is full ({Cap} events): the oldest are dropped");
            }
        }
        _byUid[row.Uid] = _rows.AddLast(row);
        _toInsert[row.Uid] = row;
    }

    /// <summary>The oldest <paramref name="max"/> rows, oldest first.</summary>
    public List<OutboxRow> Peek(int max)
    {
        var list = new List<OutboxRow>(Math.Min(max, _rows.Count));
        for (var n = _rows.First; n != null && list.Count < max; n = n.Next) list.Add(n.Value);
        return list;
    }

    /// <summary>The collector took these rows; rows already gone are skipped.</summary>
    public void MarkSent(IEnumerable<string> uids)
    {
        foreach (var uid in uids)
            if (Remove(uid)) Sent++;
    }

    /// <summary>These rows will never be delivered.</summary>
    public void MarkDropped(IEnumerable<string> uids)
    {
        foreach (var uid in uids)
            if (Remove(uid)) Dropped++;
    }

    private bool Remove(string uid)
    {
        if (!_byUid.Remove(uid, out var node)) return false;
        _rows.Remove(node);
        if (!_toInsert.Remove(uid)) _toDelete.Add(uid);
        return true;
    }

    /// <summary>Rows read from disk at open, oldest first; they count as saved.</summary>
    internal void Load(IEnumerable<OutboxRow> rows)
    {
        foreach (var row in rows)
            if (!_byUid.ContainsKey(row.Uid)) _byUid[row.Uid] = _rows.AddLast(row);
        while (_rows.Count > Math.Max(Cap, 1))
        {
            Remove(_rows.First!.Value.Uid);
            Dropped++;
        }
    }

    /// <summary>Hands the unsaved changes to a transaction; they stay unsaved until <see cref="ChangesSaved"/>.</summary>
    internal void WriteChanges(Action<OutboxRow> insert, Action<string> delete)
    {
        foreach (var uid in _toDelete) delete(uid);
        foreach (var pair in _toInsert) insert(pair.Value);
    }

    internal void ChangesSaved()
    {
        _toInsert.Clear();
        _toDelete.Clear();
    }

    /// <summary>The store starts a new file: every row has to be written again.</summary>
    internal void MarkAllUnsaved()
    {
        _toDelete.Clear();
        _toInsert.Clear();
        foreach (var row in _rows) _toInsert[row.Uid] = row;
    }
}
