namespace Engine;

/// <summary>Base of everything that lives in a <see cref="World"/>: scene objects and their components.</summary>
/// <remarks>Destroying is deferred to the end of the frame, but an object reads as destroyed from the moment
/// <see cref="World.Destroy"/> is called; every scheduled call aimed at it is dropped from then on.</remarks>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The world this object belongs to.</summary>
    public abstract World World { get; }

    /// <summary>The object's name; components share their scene object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (or its scene object has).</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is { IsDestroyed: false };

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
