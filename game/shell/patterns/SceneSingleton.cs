using Engine;
using Game.Code.Global;

namespace Game.Code.Patterns;

/// <summary>A component of which one instance at a time is reachable through <see cref="Instance"/>. A second one
/// destroys its own scene object in its creation step.</summary>
/// <remarks>Runs before ordinary components (execution order -100), so their creation and enable steps find
/// <see cref="Instance"/> filled. The slot reads empty as soon as the instance in it has been destroyed, and after
/// <see cref="ProcessState.Reset"/>.
/// Subclasses that extend the creation step call the base first and stop when <see cref="IsDuplicate"/>.</remarks>
[ExecutionOrder(-100)]
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static readonly ProcessWide<T> Slot = new();

    /// <summary>The live instance, or none.</summary>
    public static T? Instance => Slot.Value is { IsDestroyed: false } instance ? instance : null;

    /// <summary>True when this component found another instance in the slot and destroyed its own object.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        // an instance left behind in another world (an earlier test's host) does not make this one a duplicate
        if (Instance is { } current && current.World == World)
        {
            IsDuplicate = true;
            GameObject.Destroy();
            return;
        }
        Slot.Value = (T)this;
    }
}
