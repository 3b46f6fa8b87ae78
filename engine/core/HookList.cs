namespace Engine;

/// <summary>Components that receive one per-frame hook, bucketed by execution order. Removal during iteration
/// leaves a hole that is compacted before the next pass, so iterating never allocates.</summary>
internal sealed class HookList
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
        _buckets[index].Items.Add(component);
    }

    public void Remove(Component component)
    {
        foreach (var (_, items) in _buckets)
        {
            var i = items.IndexOf(component);
            if (i < 0) continue;
            items[i] = null;
            _hasHoles = true;
            return;
        }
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
            items.RemoveAll(static c => c == null);
    }
}
