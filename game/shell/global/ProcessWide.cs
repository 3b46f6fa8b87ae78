namespace Game.Code.Global;

/// <summary>A slot for one piece of the game's process-wide state (the bus, a singleton, a settings instance) that
/// forgets its value at every <see cref="ProcessState.Reset"/>, so that no reset has to be listed by hand.</summary>
/// <remarks>Keep process-wide state in a static read-only field of this type; a test checks that the game holds no
/// other writable statics. The slot compares the process epoch on every read, which costs an integer compare.</remarks>
public sealed class ProcessWide<T>(Func<T>? create = null) where T : class
{
    private T? _value;
    private int _epoch;

    /// <summary>The value set since the last reset, or none.</summary>
    public T? Value
    {
        get => _epoch == ProcessState.Epoch ? _value : null;
        set
        {
            _value = value;
            _epoch = ProcessState.Epoch;
        }
    }

    /// <summary>The value, made by the slot's factory when none was set since the last reset.</summary>
    public T GetOrCreate()
    {
        if (Value is { } value) return value;
        var made = (create ?? throw new InvalidOperationException($"this slot of {typeof(T).Name} has no factory"))();
        Value = made;
        return made;
    }
}
