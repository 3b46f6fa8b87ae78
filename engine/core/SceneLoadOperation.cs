namespace Engine;

/// <summary>An asynchronous scene load; <see cref="IsDone"/> turns true when the scene's objects are awake.</summary>
public sealed class SceneLoadOperation
{
    private readonly Action? _onCompleted;

    internal SceneLoadOperation(string name, Action? onCompleted)
    {
        Name = name;
        _onCompleted = onCompleted;
    }

    public string Name { get; }
    public bool IsDone { get; private set; }

    internal void Complete()
    {
        IsDone = true;
        _onCompleted?.Invoke();
    }
}
