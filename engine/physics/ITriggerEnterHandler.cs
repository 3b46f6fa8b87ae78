namespace Engine.Physics;

/// <summary>Implemented by a component that wants to know when a collider enters a trigger (on either side:
/// the trigger's object and the entering collider's object are both told).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
