namespace Engine.Physics;

/// <summary>Implemented by a component that wants to know when a contact of its object's colliders ends, including
/// when either collider is disabled, deactivated or destroyed; the collision carries no contact points.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
