namespace Knockabout.Engine.Scene;

/// <summary>
/// Components that opted in to one per-step hook, kept sorted by execution order, then creation order.
/// Additions wait in a side list until the next pass begins; the dead are swept out at the end of a frame.
/// Iterated by index, so calls made during a pass never invalidate it.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component> _items = new();
    private readonly List<Component> _adds = new();
    private static readonly Comparison<Component> Order = (a, b) =>
    {
        int c = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    };
    private static readonly Predicate<Component> Dead = c => !c.IsAlive;

    public int Count => _items.Count;

    public Component this[int i] => _items[i];

    public void Add(Component c) => _adds.Add(c);

    /// <summary>Brings waiting additions into their sorted places.</summary>
    public void Merge()
    {
        if (_adds.Count == 0) return;
        for (int i = 0; i < _adds.Count; i++)
        {
            var c = _adds[i];
            if (!c.IsAlive) continue;
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (Order(_items[mid], c) <= 0) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, c);
        }
        _adds.Clear();
    }

    public void Sweep()
    {
        _items.RemoveAll(Dead);
        _adds.RemoveAll(Dead);
    }

    public void Clear()
    {
        _items.Clear();
        _adds.Clear();
    }
}
