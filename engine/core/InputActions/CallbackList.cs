namespace Engine.InputActions;

/// <summary>Ordered callbacks with the game's component-event rules: adding appends (duplicates allowed), removing
/// takes the last equal entry, raising walks a snapshot taken when the raise starts. The snapshot array is rebuilt
/// only after a change, so raising in steady state allocates nothing.</summary>
internal sealed class CallbackList
{
    private readonly List<Action<CallbackContext>> _items = new();
    private Action<CallbackContext>[] _snapshot = [];
    private bool _dirty;

    public void Add(Action<CallbackContext>? callback)
    {
        if (callback == null) return;
        _items.Add(callback);
        _dirty = true;
    }

    public void Remove(Action<CallbackContext>? callback)
    {
        if (callback == null) return;
        var index = _items.LastIndexOf(callback);
        if (index < 0) return;
        _items.RemoveAt(index);
        _dirty = true;
    }

    /// <summary>Calls every callback; one that throws is reported through <paramref name="onError"/> and the rest still run.</summary>
    public void Raise(in CallbackContext context, Action<Exception> onError)
    {
        if (_items.Count == 0) return;
        if (_dirty)
        {
            _snapshot = _items.ToArray();
            _dirty = false;
        }
        var snapshot = _snapshot;
        foreach (var callback in snapshot)
        {
            try
            {
                callback(context);
            }
            catch (Exception e)
            {
                onError(e);
            }
        }
    }
}
