using Engine;

namespace Game.Code.Patterns;

/// <summary>A component of which one instance at a time is reachable through <see cref="Instance"/>. A second one
/// destroys its own scene object in its creation step.</summary>
/// <remarks>Runs before ordinary components (execution order -100), so their creation and enable steps find
/// <see cref="Instance"/> filled. The slot is a service of the world the instance lives in, and
/// <see cref="Instance"/> reads the running world's (<see cref="RunningWorld"/>); it reads empty as soon as the
/// instance in it has been destroyed.
/// Subclasses that extend the creation step call the base first and stop when <see cref="IsDuplicate"/>.</remarks>
[ExecutionOrder(-100)]
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private sealed class Slot
    {
        public T? Value;
    }

    /// <summary>The live instance of the running world, or none.</summary>
    public static T? Instance => RunningWorld.Current?.GetService<Slot>()?.Value is { IsDestroyed: false } instance ? instance : null;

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
