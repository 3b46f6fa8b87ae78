namespace Engine.Physics;

/// <summary>Implemented by a component that wants to know when a collider of its object (or of its object's body)
/// starts touching another; called after the physics step in which the contact began.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
