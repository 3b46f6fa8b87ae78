using Engine;

namespace Game.Code.Global;

/// <summary>The root of the game's process-wide state: the world the game runs in, and the epoch that every
/// <see cref="ProcessWide{T}"/> slot (the event bus, the singleton slots, the settings instances, the analytics
/// start) compares, so that one reset forgets all of it.</summary>
/// <remarks>A shipped process runs one world, so this state lives as long as the process. Tests run many worlds in
/// one process, one after another; configuring a new world resets it here so that a world never sees the bus
/// listeners, singletons (the wallet, the scenes manager) or settings of the one before.</remarks>
public static class ProcessState
{
    /// <summary>Bumped by every reset; a slot filled under an older epoch reads empty. It starts above a fresh slot's
    /// epoch (0), so that a slot never set reads empty too.</summary>
    internal static int Epoch { get; private set; } = 1;

    /// <summary>The world the game runs in: the one given to the last <see cref="Reset"/>, or none.</summary>
    public static World? World { get; private set; }

    /// <summary>Forgets everything the previous game world left behind; <paramref name="world"/> (if any) is the
    /// game's world from now on.</summary>
    public static void Reset(World? world = null)
    {
        Epoch++;
        World = world;
    }
}
