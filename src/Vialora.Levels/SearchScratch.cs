using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vialora.Levels;

/// <summary>
/// Node store, visited table and open heap for one search. Boards are stored flat, one sorted code per tube, so any
/// tube count fits. Kept in a small shared pool so the generator's many small searches and the hint's search on every
/// settled board reuse their arrays on whatever worker thread they run. Plain arrays rather than the BCL collections:
/// those start out unoptimised in a fresh process, and the generator runs at level start.
/// </summary>
internal sealed class SearchScratch
{
    // A store past this size is dropped after its search rather than kept around for the next one.
    private const long KeepBytes = 24L << 20;
    private const int Pooled = 2;
    private const int FirstTable = 2048;

    private static readonly Stack<SearchScratch> Pool = new();

    private int _width;
    private ushort[] _boards = new ushort[1024 * 16];
    private int[] _hashes = new int[1024];
    private int[] _parents = new int[1024];
    private int[] _depths = new int[1024];
    private bool[] _closed = new bool[1024];

    // Each slot holds a node's hash (high half) and the node + 1 (low half), 0 when empty: a probe only reads a stored
    // board when the hash matches. Only the first _mask + 1 slots are in use; the rest of a table grown by an earlier
    // search waits, already clear.
    private long[] _slots = new long[FirstTable];
    private int _mask = FirstTable - 1;
    private long[] _heapPriority = new long[1024];
    private int[] _heapNode = new int[1024];
    private int _heapCount;

    public int Count { get; private set; }

    /// <summary>A store for boards of <paramref name="width"/> tubes.</summary>
    public static SearchScratch Rent(int width)
    {
        SearchScratch? scratch;
        lock (Pool)
        {
            Pool.TryPop(out scratch);
        }

        scratch ??= new SearchScratch();
        scratch._width = width;
        return scratch;
    }

    public void Return()
    {
        var bytes = ((long)_hashes.Length * ((2 * Math.Max(_width, 1)) + 13)) + (8L * _slots.Length) + (12L * _heapNode.Length);
        if (bytes > KeepBytes)
        {
            return;
        }

        Array.Clear(_slots, 0, _mask + 1);
        _mask = FirstTable - 1;
        Count = 0;
        _heapCount = 0;
        lock (Pool)
        {
            if (Pool.Count < Pooled)
            {
                Pool.Push(this);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<ushort> Board(int node) => _boards.AsSpan(node * _width, _width);

    public int Parent(int node) => _parents[node];

    public int Depth(int node) => _depths[node];

    public bool IsClosed(int node) => _closed[node];

    public void Close(int node) => _closed[node] = true;

    public void Reparent(int node, int parent, int depth)
    {
        _parents[node] = parent;
        _depths[node] = depth;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Hash(ReadOnlySpan<ushort> board)
    {
        var words = MemoryMarshal.Cast<ushort, ulong>(board);
        var h = (ulong)board.Length;
        foreach (var w in words)
        {
            h = (h ^ w) * 0x9E3779B97F4A7C15UL;
            h ^= h >> 29;
        }

        // The last one to three codes go in as one word.
        var tail = 0UL;
        for (var i = words.Length * 4; i < board.Length; i++)
        {
            tail = (tail << 16) | board[i];
        }

        h = (h ^ tail) * 0xBF58476D1CE4E5B9UL;

        h ^= h >> 31;
        h *= 0xD6E8FEB86659FD93UL;
        return (int)(h ^ (h >> 32));
    }

    /// <summary>The node holding <paramref name="board"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(ReadOnlySpan<ushort> board, int hash)
    {
        var slots = _slots;
        var mask = _mask;
        for (var i = hash & mask; ; i = (i + 1) & mask)
        {
            var slot = slots[i];
            if (slot == 0)
            {
                return -1;
            }

            var node = (int)(uint)slot - 1;
            if ((int)(slot >> 32) == hash && Board(node).SequenceEqual(board))
            {
                return node;
            }
        }
    }

    /// <summary>Adds a board that <see cref="Find"/> did not find.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Add(ReadOnlySpan<ushort> board, int hash, int parent, int depth)
    {
        var node = Count;
        if (node == _hashes.Length)
        {
            var size = node * 2;
            Array.Resize(ref _hashes, size);
            Array.Resize(ref _parents, size);
            Array.Resize(ref _depths, size);
            Array.Resize(ref _closed, size);
        }

        if ((node + 1) * _width > _boards.Length)
        {
            Array.Resize(ref _boards, Math.Max(_boards.Length * 2, _hashes.Length * _width));
        }

        board.CopyTo(_boards.AsSpan(node * _width, _width));
        _hashes[node] = hash;
        _parents[node] = parent;
        _depths[node] = depth;
        _closed[node] = false;
        Count = node + 1;
        if (Count * 2 > _mask + 1)
        {
            var size = (_mask + 1) * 2;
            if (size > _slots.Length)
            {
                _slots = new long[size];
            }
            else
            {
                Array.Clear(_slots, 0, size);
            }

            _mask = size - 1;
            for (var n = 0; n < Count; n++)
            {
                Insert(n);
            }
        }
        else
        {
            Insert(node);
        }

        return node;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int node, long priority)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapPriority, _heapCount * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (_heapPriority[up] <= priority)
            {
                break;
            }

            _heapNode[i] = _heapNode[up];
            _heapPriority[i] = _heapPriority[up];
            i = up;
        }

        _heapNode[i] = node;
        _heapPriority[i] = priority;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryPop(out int node)
    {
        if (_heapCount == 0)
        {
            node = -1;
            return false;
        }

        node = _heapNode[0];
        var count = --_heapCount;
        var lastNode = _heapNode[count];
        var lastPriority = _heapPriority[count];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && _heapPriority[child + 1] < _heapPriority[child])
            {
                child++;
            }

            if (_heapPriority[child] >= lastPriority)
            {
                break;
            }

            _heapNode[i] = _heapNode[child];
            _heapPriority[i] = _heapPriority[child];
            i = child;
        }

        _heapNode[i] = lastNode;
        _heapPriority[i] = lastPriority;
        return true;
    }

    private void Insert(int node)
    {
        var mask = _mask;
        var hash = _hashes[node];
        var i = hash & mask;
        while (_slots[i] != 0)
        {
            i = (i + 1) & mask;
        }

        _slots[i] = ((long)hash << 32) | (uint)(node + 1);
    }
}
