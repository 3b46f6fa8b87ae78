using Engine;

namespace Corvane.Analytics;

/// <summary>The world the in-house modules run in: the running world.</summary>
/// <remarks>The modules are process-wide by design: the game starts analytics once and never holds a reference to it,
/// and consent is reached through static facades. Every piece of module state lives in a service of the running
/// world (<see cref="RunningWorld"/>), so each test's fresh world starts the modules from nothing.</remarks>
public static class ModuleRuntime
{
    /// <summary>The running world; using the modules before one is set is a programming error.</summary>
    public static World World =>
        RunningWorld.Current ?? throw new InvalidOperationException("the analytics and consent modules have no world to run in; call ModuleRuntime.Attach first");

    public static bool IsAttached => RunningWorld.Current != null;

    /// <summary>Makes <paramref name="world"/> the running world, the one the modules read and keep their state in.</summary>
    public static void Attach(World world) => RunningWorld.Set(world);

    /// <summary>Forgets the running world (tests that check the unattached behaviour use it).</summary>
    public static void Detach() => RunningWorld.Clear();

    /// <summary>The device facts of the attached world: the engine's own unless a test set a replacement service.</summary>
    public static IDeviceFacts Device => World.GetOrAddService<IDeviceFacts>(static w => new EngineDeviceFacts(w));
}
