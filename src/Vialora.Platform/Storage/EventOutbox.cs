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

    // Rows of earlier runs, read on a worker so that a full outbox does not hold up the first frame.
    private Task<List<OutboxRow>>? _loading;
    private int _unloaded;

    public int Cap { get; set; } = DefaultCap;

    /// <summary>Told once per run when the cap first drops rows.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>Rows waiting (those of earlier runs still being read included).</summary>
    public int Pending
    {
        get
        {
            TakeLoaded();
            return _rows.Count + _unloaded;
        }
    }

    /// <summary>False while the rows of earlier runs are still being read.</summary>
    public bool Loaded
    {
        get
        {
            TakeLoaded();
            return _loading == null;
        }
    }

    /// <summary>Rows delivered in this run.</summary>
    public int Sent { get; private set; }

    /// <summary>Rows given up in this run (the cap, or a collector that refused them).</summary>
    public int Dropped { get; private set; }

    public bool HasChanges => _toInsert.Count > 0 || _toDelete.Count > 0;

    internal int ChangeCount => _toInsert.Count + _toDelete.Count;

    public void Append(OutboxRow row)
    {
        TakeLoaded();
        if (_byUid.ContainsKey(row.Uid)) return;
        // While earlier rows are still being read the cap waits for them; it is applied once they are in.
        if (_loading == null) DropBeyond(Math.Max(Cap, 1) - 1);
        _byUid[row.Uid] = _rows.AddLast(row);
        _toInsert[row.Uid] = row;
    }

    private void DropBeyond(int keep)
    {
        while (_rows.Count > keep)
        {
            Remove(_rows.First!.Value.Uid);
            Dropped++;
            if (!_capWarned)
            {
                _capWarned = true;
                Warn?.Invoke($"event outbox is full ({Cap} events): the oldest are dropped");
            }
        }
    }

    /// <summary>The oldest <paramref name="max"/> rows, oldest first; none while earlier rows are still being read.</summary>
    public List<OutboxRow> Peek(int max)
    {
        TakeLoaded();
        if (_loading != null) return [];
        var list = new List<OutboxRow>(Math.Min(max, _rows.Count));
        for (var n = _rows.First; n != null && list.Count < max; n = n.Next) list.Add(n.Value);
        return list;
    }

    /// <summary>The collector took these rows; rows already gone are skipped.</summary>
    public void MarkSent(IEnumerable<string> uids)
    {
        TakeLoaded();
        foreach (var uid in uids)
            if (Remove(uid)) Sent++;
    }

    /// <summary>These rows will never be delivered.</summary>
    public void MarkDropped(IEnumerable<string> uids)
    {
        TakeLoaded();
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

    /// <summary><paramref name="count"/> rows of earlier runs that <paramref name="rows"/> reads on a worker, oldest first.</summary>
    public void LoadLater(Task<List<OutboxRow>> rows, int count)
    {
        _loading = rows;
        _unloaded = count;
    }

    /// <summary>Waits for the rows of earlier runs (a store that is rebuilt needs them all; tests).</summary>
    public void WaitLoaded() => WaitLoaded(Timeout.InfiniteTimeSpan);

    /// <summary>Waits at most <paramref name="limit"/>; true when the rows of earlier runs are in.</summary>
    public bool WaitLoaded(TimeSpan limit)
    {
        try { _loading?.Wait(limit); }
        catch (AggregateException) { }
        TakeLoaded();
        return _loading == null;
    }

    private void TakeLoaded()
    {
        if (_loading is not { IsCompleted: true } task) return;
        _loading = null;
        _unloaded = 0;
        if (!task.IsCompletedSuccessfully)
        {
            // They stay in the file; the next run tries again.
            Warn?.Invoke($"events of earlier runs could not be read ({task.Exception?.InnerException?.Message}); they stay in the outbox file");
            return;
        }
        Merge(task.Result);
    }

    // Earlier rows go before what this run has appended since.
    private void Merge(List<OutboxRow> older)
    {
        var first = _rows.First;
        foreach (var row in older)
        {
            if (_byUid.ContainsKey(row.Uid)) continue;
            _byUid[row.Uid] = first == null ? _rows.AddLast(row) : _rows.AddBefore(first, row);
        }
        DropBeyond(Math.Max(Cap, 1));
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
        WaitLoaded();
        _toDelete.Clear();
        _toInsert.Clear();
        foreach (var row in _rows) _toInsert[row.Uid] = row;
    }
}
