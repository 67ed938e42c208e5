using System.Runtime.CompilerServices;

namespace Vialora.Levels;

/// <summary>
/// Node store, visited table and open heap for one search, kept per thread so the generator's many small searches do not
/// allocate. Plain arrays rather than the BCL collections: those start out unoptimised in a fresh process, and the
/// generator runs at level start.
/// </summary>
internal sealed class SearchScratch
{
    // Past this many nodes the arrays are dropped after the search rather than kept around.
    private const int KeepNodes = 1 << 16;

    [ThreadStatic]
    private static SearchScratch? _cached;

    private BoardKey[] _keys = new BoardKey[1024];
    private int[] _parents = new int[1024];
    private int[] _depths = new int[1024];
    private bool[] _closed = new bool[1024];
    private int[] _slots = new int[2048];
    private long[] _heapPriority = new long[1024];
    private int[] _heapNode = new int[1024];
    private int _heapCount;

    public int Count { get; private set; }

    public static SearchScratch Rent()
    {
        var scratch = _cached ?? new SearchScratch();
        _cached = null;
        return scratch;
    }

    public void Return()
    {
        if (Count <= KeepNodes)
        {
            // A small search after a big one should not pay for clearing the big table.
            if (_slots.Length > 8 * Math.Max(1024, Count))
            {
                _slots = new int[2048];
            }
            else
            {
                Array.Clear(_slots);
            }

            Count = 0;
            _heapCount = 0;
            _cached = this;
        }
    }

    public BoardKey Key(int node) => _keys[node];

    public int Parent(int node) => _parents[node];

    public int Depth(int node) => _depths[node];

    public bool IsClosed(int node) => _closed[node];

    public void Close(int node) => _closed[node] = true;

    public void Reparent(int node, int parent, int depth)
    {
        _parents[node] = parent;
        _depths[node] = depth;
    }

    /// <summary>The node holding <paramref name="key"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(in BoardKey key)
    {
        var slots = _slots;
        var mask = slots.Length - 1;
        for (var i = key.GetHashCode() & mask; ; i = (i + 1) & mask)
        {
            var slot = slots[i];
            if (slot == 0)
            {
                return -1;
            }

            if (_keys[slot - 1].Equals(key))
            {
                return slot - 1;
            }
        }
    }

    /// <summary>Adds a key that <see cref="Find"/> did not find.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Add(in BoardKey key, int parent, int depth)
    {
        var node = Count;
        if (node == _keys.Length)
        {
            var size = node * 2;
            Array.Resize(ref _keys, size);
            Array.Resize(ref _parents, size);
            Array.Resize(ref _depths, size);
            Array.Resize(ref _closed, size);
        }

        _keys[node] = key;
        _parents[node] = parent;
        _depths[node] = depth;
        _closed[node] = false;
        Count = node + 1;
        if (Count * 2 > _slots.Length)
        {
            _slots = new int[_slots.Length * 2];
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
        var mask = _slots.Length - 1;
        var i = _keys[node].GetHashCode() & mask;
        while (_slots[i] != 0)
        {
            i = (i + 1) & mask;
        }

        _slots[i] = node + 1;
    }
}
