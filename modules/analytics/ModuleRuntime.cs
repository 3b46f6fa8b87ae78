using Engine;

namespace Corvane.Analytics;

/// <summary>The world the in-house modules run in.</summary>
/// <remarks>The modules are process-wide by design: the game starts analytics once and never holds a reference to it,
/// and consent is reached through static facades. Rather than keep that state in statics, which would leak from one
/// test into the next, every piece of module state lives in a service of the attached world; only the attachment
/// itself is static. The composition root attaches the game's world once, and each test attaches its own fresh world,
/// which starts the modules from nothing.</remarks>
public static class ModuleRuntime
{
    private static World? s_world;

    /// <summary>The attached world; using the modules before one is attached is a programming error.</summary>
    public static World World =>
        s_world ?? throw new InvalidOperationException("the analytics and consent modules are not attached to a world; call ModuleRuntime.Attach first");

    public static bool IsAttached => s_world != null;

    /// <summary>Makes <paramref name="world"/> the one the modules read and keep their state in.</summary>
    public static void Attach(World world) => s_world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Forgets the attached world (tests that check the unattached behaviour use it).</summary>
    public static void Detach() => s_world = null;

    /// <summary>The device facts of the attached world: the engine's own unless a test set a replacement service.</summary>
    public static IDeviceFacts Device => World.GetOrAddService<IDeviceFacts>(static w => new EngineDeviceFacts(w));
}
