namespace Engine.Physics;

/// <summary>Shorthand for <see cref="PhysicsWorld.Of"/>.</summary>
public static class WorldPhysicsExtensions
{
    /// <summary>The physics of this world (made on first use).</summary>
    public static PhysicsWorld Physics(this World world) => PhysicsWorld.Of(world);
}
