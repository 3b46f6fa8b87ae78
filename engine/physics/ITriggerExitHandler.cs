namespace Engine.Physics;

/// <summary>Implemented by a component that wants to know when a collider leaves a trigger, including when either
/// one is disabled, deactivated or destroyed while inside.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
