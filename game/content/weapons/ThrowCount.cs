using Engine;

namespace Game.Content.Weapons;

/// <summary>How many weapons have been thrown in the run of one world; the closing summary reports it.</summary>
public sealed class ThrowCount
{
    public int Value { get; private set; }

    internal void Add() => Value++;

    /// <summary>The count of <paramref name="world"/>'s run; 0 when nothing has been thrown.</summary>
    public static int Of(World world) => world.GetService<ThrowCount>()?.Value ?? 0;
}
