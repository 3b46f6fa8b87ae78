namespace Engine;

/// <summary>The callbacks of one component event (or input action phase), kept as the game's events are: subscribing appends (the same
/// callback may be there twice and is then called twice), unsubscribing removes the last equal entry and does nothing
/// without one, and a raise calls a snapshot taken when it starts, in subscription order, so a callback may unsubscribe
/// itself or others meanwhile.</summary>
/// <remarks>Unlike a plain delegate field, neither subscribing nor raising allocates once the list and its snapshot
/// buffers have grown to their largest: an event subscribed to on every throw or hit costs nothing in steady play.</remarks>
public sealed class CallbackList<T> where T : Delegate
{
    private readonly List<T> _callbacks = new();
    // a callback may raise the same event again: each raise in progress holds its own buffer
    private readonly Stack<T[]> _free = new();

    public int Count => _callbacks.Count;

    public void Add(T? callback)
    {
        if (callback == null) return;
        _callbacks.Add(callback);
        // the first raise's buffer is made here, with the subscription (say at a copy's enable), not in the middle of
        // play when the event first fires
        if (_free.Count == 0) _free.Push(NewBuffer());
        else if (_free.Peek().Length < _callbacks.Count)
        {
            _free.Pop();
            _free.Push(NewBuffer());
        }
    }

    private T[] NewBuffer() => new T[Math.Max(4, _callbacks.Count * 2)];

    public void Remove(T? callback)
    {
        if (callback == null) return;
        var index = _callbacks.LastIndexOf(callback);
        if (index >= 0) _callbacks.RemoveAt(index);
    }

    /// <summary>The callbacks as they stand now; dispose it when the raise is done (<c>using var</c>).</summary>
    public Snapshot Take()
    {
        var buffer = _free.Count > 0 ? _free.Pop() : null;
        if (buffer == null || buffer.Length < _callbacks.Count) buffer = NewBuffer();
        _callbacks.CopyTo(buffer);
        return new Snapshot(this, buffer, _callbacks.Count);
    }

    /// <summary>The callbacks of one raise.</summary>
    public readonly struct Snapshot(CallbackList<T> owner, T[] buffer, int count) : IDisposable
    {
        public ReadOnlySpan<T> Items => buffer.AsSpan(0, count);

        public void Dispose()
        {
            // the buffer must not keep callbacks (and the objects behind them) alive until its next use
            Array.Clear(buffer, 0, count);
            owner._free.Push(buffer);
        }
    }
}
