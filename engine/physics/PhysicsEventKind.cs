namespace Engine.Physics;

/// <summary>Kinds of physics callbacks, in the order a step delivers them.</summary>
internal enum PhysicsEventKind
{
    CollisionExit,
    CollisionEnter,
    TriggerExit,
    TriggerEnter,
}
