using Engine;

namespace Game.Code.Patterns;

/// <summary>The game-wide typed event bus, a service of the running world: a raised event is delivered at once, on the main thread, to the
/// listeners registered for its exact type, in registration order.</summary>
/// <remarks>The listeners of one delivery are fixed when it starts; an event raised by a listener is delivered
/// completely before the outer delivery goes on. A listener is identified by its target object and method, so
/// a freshly built callback removes a registration made with another callback object.</remarks>
public sealed class EventManager
{
    /// <summary>A listener of events of type <typeparamref name="T"/>.</summary>
    public delegate void EventDelegate<in T>(T e) where T : GameEvent;

    /// <summary>A listener as the bus keeps it: the typed callback, and a call shared by every listener of its type.</summary>
    private readonly record struct Listener(Delegate Callback, Action<Delegate, GameEvent> Call);

    /// <summary>The call of listeners of <typeparamref name="T"/>, made once per type: registering builds nothing.</summary>
    private static class Invoker<T> where T : GameEvent
    {
        public static readonly Action<Delegate, GameEvent> Call = static (callback, e) => ((EventDelegate<T>)callback)((T)e);
    }

    // a type's list stays when its last listener goes: a component enabled and disabled over and over (a pooled copy)
    // registers again into the room it left
    private readonly Dictionary<Type, List<Listener>> _delegates = new();

    // Delegate equality is by target, method and delegate type: exactly the identity listeners need.
    private readonly HashSet<Delegate> _registered = new();

    // Listeners waiting to be called by the deliveries in progress, top at the end; nested deliveries share it.
    private readonly List<Listener> _stack = new();

    private EventManager()
    {
    }

    /// <summary>The bus of <paramref name="world"/>, made on first use: how a component (through its own world)
    /// reaches it.</summary>
    public static EventManager Of(World world) => world.GetOrAddService(static _ => new EventManager());

    /// <summary>The running world's bus, made on first use: for code that has no world at hand.</summary>
    public static EventManager Instance => Of(RunningWorld.Required);

    /// <summary>Number of listeners registered for <typeparamref name="T"/>.</summary>
    public int ListenerCount<T>() where T : GameEvent =>
        _delegates.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    /// <summary>Registers <paramref name="del"/> for events of type <typeparamref name="T"/>; a second registration of
    /// the same listener is ignored.</summary>
    public void AddListener<T>(EventDelegate<T>? del) where T : GameEvent
    {
        if (del == null || !_registered.Add(del)) return;
        if (!_delegates.TryGetValue(typeof(T), out var list))
        {
            list = new List<Listener>();
            _delegates[typeof(T)] = list;
        }
        list.Add(new Listener(del, Invoker<T>.Call));
    }

    /// <summary>Unregisters <paramref name="del"/>; does nothing if it is not registered.</summary>
    public void RemoveListener<T>(EventDelegate<T>? del) where T : GameEvent
    {
        if (del == null || !_registered.Remove(del)) return;
        if (!_delegates.TryGetValue(typeof(T), out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].Callback.Equals(del)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Delivers <paramref name="e"/> to every listener of its exact run-time type.</summary>
    /// <remarks>A listener that throws ends the delivery: the exception reaches the caller and the listeners not yet
    /// called are dropped from the stack, so no later delivery calls them.</remarks>
    public void Raise(GameEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!_delegates.TryGetValue(e.GetType(), out var list)) return;
        var mark = _stack.Count;
        for (var i = list.Count - 1; i >= 0; i--) _stack.Add(list[i]);
        try
        {
            while (_stack.Count > mark)
            {
                var top = _stack.Count - 1;
                var listener = _stack[top];
                _stack.RemoveAt(top);
                listener.Call(listener.Callback, e);
            }
        }
        finally
        {
            if (_stack.Count > mark) _stack.RemoveRange(mark, _stack.Count - mark);
        }
    }
}
