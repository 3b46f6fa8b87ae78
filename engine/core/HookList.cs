namespace Engine;

/// <summary>Components that receive one per-frame hook, bucketed by execution order. Removal during iteration
/// leaves a hole that is compacted before the next pass, so iterating never allocates.</summary>
/// <remarks>Each component keeps its slot in the list (one slot field per hook list, see <see cref="Component.HookSlots"/>),
/// so removing it is constant time: disabling a subtree stays linear in its size.</remarks>
internal sealed class HookList(int slotIndex)
{
    private readonly List<(int Order, List<Component?> Items)> _buckets = new();
    private bool _hasHoles;

    public void Add(Component component)
    {
        var order = component.TypeInfo.Order;
        var index = 0;
        while (index < _buckets.Count && _buckets[index].Order < order) index++;
        if (index == _buckets.Count || _buckets[index].Order != order)
            _buckets.Insert(index, (order, new List<Component?>()));
        var items = _buckets[index].Items;
        component.HookSlots[slotIndex] = items.Count;
        items.Add(component);
    }

    public void Remove(Component component)
    {
        ref var slot = ref component.HookSlots[slotIndex];
        if (slot < 0) return;
        var order = component.TypeInfo.Order;
        foreach (var (bucketOrder, items) in _buckets)
        {
            if (bucketOrder != order) continue;
            if (slot < items.Count && items[slot] == component)
            {
                items[slot] = null;
                _hasHoles = true;
            }
            break;
        }
        slot = -1;
    }

    /// <summary>Calls <paramref name="hook"/> on each live component that was in the list when the pass began.</summary>
    public void Run(Action<Component> hook, Lifecycle lifecycle)
    {
        Compact();
        for (var b = 0; b < _buckets.Count; b++)
        {
            var items = _buckets[b].Items;
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = items[i];
                if (c == null || c.IsDestroyed || !c.LiveEnabled) continue;
                lifecycle.Invoke(c, hook);
            }
        }
    }

    private void Compact()
    {
        if (!_hasHoles) return;
        _hasHoles = false;
        foreach (var (_, items) in _buckets)
        {
            var kept = 0;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c == null) continue;
                c.HookSlots[slotIndex] = kept;
                items[kept++] = c;
            }
            items.RemoveRange(kept, items.Count - kept);
        }
    }
}
