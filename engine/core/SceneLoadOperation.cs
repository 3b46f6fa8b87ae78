namespace Engine;

/// <summary>An asynchronous scene load; <see cref="IsDone"/> turns true when the scene's objects are awake.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, Action? onCompleted)
    {
        Name = name;
        OnCompleted = onCompleted;
    }

    /// <summary>The scene this operation loads.</summary>
    public string Name { get; }

    /// <summary>True once the scene's objects are awake (its callback, if any, has been called then).</summary>
    public bool IsDone { get; internal set; }

    internal Action? OnCompleted { get; }
}
