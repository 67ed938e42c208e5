namespace Vialora.Platform.Scheduling;

/// <summary>Something a <see cref="FrameSchedule{T}"/> steps until it is no longer active.</summary>
internal interface IScheduled
{
    bool IsActive { get; }
    /// <summary>What stopping, pausing and queries by target match on; null matches nothing.</summary>
    object? Target { get; }
    /// <summary>Marks the item inactive without running anything of it.</summary>
    void Stop();
}

/// <summary>
/// The running items of one kind of delayed work, stepped once a frame. Items added during a pass wait for the
/// next; items that end, during a pass or between passes, leave the list at the end of the next pass.
/// </summary>
internal sealed class FrameSchedule<T> where T : class, IScheduled
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public void Add(T item) => _items.Add(item);

    /// <summary>Steps every active item that was there when the pass began, in the order they were added.</summary>
    public void Step<TState>(TState state, Action<T, TState> step)
    {
        var n = _items.Count;
        for (var i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item.IsActive) step(item, state);
        }
        _items.RemoveAll(static item => !item.IsActive);
    }

    /// <summary>Stops every item and empties the list.</summary>
    public void StopAll()
    {
        foreach (var item in _items) item.Stop();
        _items.Clear();
    }

    /// <summary>The least of <paramref name="due"/> over the active items (unscaled seconds); infinite when there are none.</summary>
    public double SecondsUntilDue<TState>(TState state, Func<T, TState, double> due)
    {
        var next = double.PositiveInfinity;
        foreach (var item in _items)
        {
            if (!item.IsActive) continue;
            var left = due(item, state);
            if (left < next) next = left;
            if (next <= 0) return 0;
        }
        return next;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on each item of <paramref name="target"/> (only the active ones with
    /// <paramref name="activeOnly"/>), items added meanwhile included, and returns how many there were.
    /// </summary>
    public int ForEachOf<TState>(object target, bool activeOnly, TState state, Action<T, TState> action)
    {
        var n = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if ((activeOnly && !item.IsActive) || !ReferenceEquals(item.Target, target)) continue;
            action(item, state);
            n++;
        }
        return n;
    }

    public bool AnyActiveOf(object target)
    {
        foreach (var item in _items)
            if (item.IsActive && ReferenceEquals(item.Target, target)) return true;
        return false;
    }
}
