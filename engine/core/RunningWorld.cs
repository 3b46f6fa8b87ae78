namespace Engine;

/// <summary>The world the game runs in: the one anchor from which code without a world at hand (static facades such
/// as an event bus or a singleton's <c>Instance</c>) reaches that world's services.</summary>
/// <remarks>Every game-wide object is a service of the world, never a static of its own, so a new world starts
/// from nothing and the previous one is let go as soon as the next is set. Start-up sets it once; tests set one
/// world after another.
/// <para>The world set flows with the async context of the code that set it, as <see cref="AsyncLocal{T}"/> does:
/// what that code runs next, on its thread and in every task and continuation it starts, sees that world. The game
/// has one main thread that sets its world before the loop and runs the whole loop, so for it this is exactly one
/// process-wide slot; in a test process each test that builds a world sees its own, while tests run side by side.
/// Code that runs in no context a world was set in (a signal handler's thread, a callback of a native library) sees
/// the world set last anywhere in the process, as a plain static would show it.</para></remarks>
public static class RunningWorld
{
    /// <summary>The choice made in one async context: a world, or none since a <see cref="Clear"/>.</summary>
    private sealed class Choice(World? world)
    {
        public readonly World? World = world;
    }

    private static readonly AsyncLocal<Choice?> InContext = new();
    private static World? s_setLast;

    /// <summary>The world set in this async context, else the world set last in the process; or none.</summary>
    public static World? Current => InContext.Value is { } choice ? choice.World : Volatile.Read(ref s_setLast);

    /// <summary>The running world; asking before start-up has set one is a programming error.</summary>
    public static World Required =>
        Current ?? throw new InvalidOperationException("no world is running: start-up sets one with RunningWorld.Set");

    /// <summary>Makes <paramref name="world"/> the running world of this async context and the one set last; the
    /// previous one is no longer reachable from here.</summary>
    public static void Set(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        InContext.Value = new Choice(world);
        Volatile.Write(ref s_setLast, world);
    }

    /// <summary>Forgets the running world of this async context, and the one set last if that is the same world (a
    /// world another context set since stays theirs).</summary>
    public static void Clear()
    {
        var mine = InContext.Value?.World;
        InContext.Value = new Choice(null);
        if (mine != null) Interlocked.CompareExchange(ref s_setLast, null, mine);
    }
}
