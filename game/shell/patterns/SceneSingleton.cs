using Engine;

namespace Game.Code.Patterns;

/// <summary>A component of which one instance per world is reachable through <see cref="Of"/> (and
/// <see cref="Instance"/>). A second one
/// destroys its own scene object in its creation step.</summary>
/// <remarks>Runs before ordinary components (execution order -100), so their creation and enable steps find
/// <see cref="Of"/> filled. The slot is a service of the world the instance lives in: <see cref="Of"/> reads a given
/// world's, <see cref="Instance"/> the running world's (<see cref="RunningWorld"/>); each reads empty as soon as the
/// instance in it has been destroyed.
/// Subclasses that extend the creation step call the base first and stop when <see cref="IsDuplicate"/>.</remarks>
[ExecutionOrder(-100)]
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The live instance of <paramref name="world"/>, or none: how a component (through its own world)
    /// reaches it.</summary>
    public static T? Of(World world) => world.GetService<Slot>()?.Value is { IsDestroyed: false } instance ? instance : null;

    /// <summary>The live instance of the running world, or none: for code that has no world at hand.</summary>
    public static T? Instance => RunningWorld.Current is { } world ? Of(world) : null;

    /// <summary>True when this component found another instance in the slot and destroyed its own object.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        var slot = World.GetOrAddService(static _ => new Slot());
        if (slot.Value is { IsDestroyed: false })
        {
            IsDuplicate = true;
            GameObject.Destroy();
            return;
        }
        slot.Value = (T)this;
    }
}
