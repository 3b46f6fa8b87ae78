namespace Engine;

/// <summary>The world the process runs its game in: the one anchor from which code without a world at hand (static
/// facades such as an event bus or a singleton's <c>Instance</c>) reaches that world's services.</summary>
/// <remarks>Every game-wide object is a service of the world, never a static of its own, so a new world starts
/// from nothing and the previous one is let go as soon as the next is set. Start-up sets it once; tests set one
/// world after another.</remarks>
public static class RunningWorld
{
    private static World? s_current;

    /// <summary>The world set last, or none.</summary>
    public static World? Current => s_current;

    /// <summary>The world set last; asking before start-up has set one is a programming error.</summary>
    public static World Required =>
        s_current ?? throw new InvalidOperationException("no world is running: start-up sets one with RunningWorld.Set");

    /// <summary>Makes <paramref name="world"/> the running world; the previous one is no longer reachable from here.</summary>
    public static void Set(World world) => s_current = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Forgets the running world.</summary>
    public static void Clear() => s_current = null;
}
