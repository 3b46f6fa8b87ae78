using System.Numerics;
using Bench.Combat.Placeholder;
using Engine;

namespace Bench.Combat;

/// <summary>What a benchmark combat is made of: the monster and weapon templates, and how a weapon is sent at a
/// point. <see cref="GameCombatContent"/> is the game's own; <see cref="PlaceholderCombatContent"/> is a stand-in
/// kept as the engine's baseline.</summary>
public abstract class CombatContent
{
    /// <summary>Prepares a fresh world for this content before the scene is built (layers and the like).</summary>
    public virtual void Configure(World world)
    {
    }

    /// <summary>Adds what this content needs to the combat scene being built (the camera is there already).</summary>
    public virtual void AddToScene(World world)
    {
    }

    /// <summary>The template of the monster standing in slot <paramref name="slot"/>. A copy despawns itself through
    /// the world's pool once it is dead.</summary>
    public abstract Prefab MonsterFor(int slot);

    /// <summary>The template of the <paramref name="throwIndex"/>-th weapon thrown. A copy despawns itself through the
    /// world's pool when its flight is over.</summary>
    public abstract Prefab WeaponFor(int throwIndex);

    /// <summary>Called for every monster copy once it stands in its slot: starts its fight and counts its hits.</summary>
    public virtual void OnSpawned(GameObject monster, CombatStats stats)
    {
    }

    /// <summary>Whether a spawned monster is still alive (a dead one may stay a while before it goes).</summary>
    public virtual bool IsAlive(GameObject monster) => true;

    /// <summary>Whether a living monster can be aimed at now (one still rising into place cannot).</summary>
    public virtual bool IsReady(GameObject monster) => true;

    /// <summary>The points of a spawned monster a weapon may be aimed at (world positions read at throw time).</summary>
    public abstract Transform AimPoint(GameObject monster, int throwIndex);

    /// <summary>Launches a freshly spawned weapon from <paramref name="from"/> so it reaches <paramref name="target"/>.</summary>
    public abstract void Throw(GameObject weapon, Vector3 from, Vector3 target);
}
