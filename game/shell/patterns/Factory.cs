using System.Numerics;
using Engine;

namespace Game.Code.Patterns;

/// <summary>A scene singleton that makes pooled copies of one template under its own transform.</summary>
public abstract class Factory<TFactory, TElement> : SceneSingleton<TFactory>
    where TFactory : Factory<TFactory, TElement>
    where TElement : Component
{
    /// <summary>The template of the copies; its root must carry a <typeparamref name="TElement"/>.</summary>
    internal Prefab? _template;

    /// <summary>Spawns a copy of the template from the pool as a child of this object, placed at the given world pose.</summary>
    public virtual TElement Create(Vector3 position, Quaternion rotation)
    {
        var template = _template ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no template");
        var copy = World.Pool.Spawn(template, position, rotation, Transform);
        return copy.GetComponent<TElement>()
            ?? throw new InvalidOperationException($"template '{template.Name}' has no {typeof(TElement).Name} on its root");
    }
}
