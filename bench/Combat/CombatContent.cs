using System.Numerics;
using Engine;

namespace Bench.Combat;

/// <summary>What a benchmark combat is made of: the monster and weapon templates, and how a weapon is sent at a
/// point. The placeholder content stands in until the game's own monsters and weapons are wired in here.</summary>
public abstract class CombatContent
{
    /// <summary>A monster copy; it reports its hits and its death to <see cref="CombatStats"/> and despawns itself
    /// through the world's pool when it dies.</summary>
    public abstract Prefab Monster { get; }

    /// <summary>A weapon copy; it despawns itself through the world's pool when its flight is over.</summary>
    public abstract Prefab Weapon { get; }

    /// <summary>The points of a spawned monster a weapon may be aimed at (world positions read at throw time).</summary>
    public abstract Transform AimPoint(GameObject monster, int throwIndex);

    /// <summary>Launches a freshly spawned weapon from <paramref name="from"/> so it reaches <paramref name="target"/>.</summary>
    public abstract void Throw(GameObject weapon, Vector3 from, Vector3 target);
}
