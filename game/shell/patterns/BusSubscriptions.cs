using Engine;

namespace Game.Code.Patterns;

/// <summary>Bus listeners that live while their component is enabled.</summary>
public static class BusSubscriptions
{
    /// <summary>Registers <paramref name="listener"/> on the bus each time <paramref name="component"/> is enabled and
    /// removes it each time it is disabled. Call it once, from the creation step.</summary>
    public static void ListenWhileEnabled<T>(this Component component, EventManager.EventDelegate<T> listener)
        where T : GameEvent =>
        component.BindWhileEnabled(
            () => EventManager.Of(component.World).AddListener(listener),
            () => EventManager.Of(component.World).RemoveListener(listener));
}
