using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Code.Gameplay;

/// <summary>Shrinks the body parts away one by one and removes the monster three seconds after its death.</summary>
/// <remarks>Weapons stuck in a part are moved onto the monster's root before the part shrinks, so they keep their
/// size; the monster's removal hands them back to the pool.</remarks>
public sealed class DespawnBodyParts : DeathBehaviour
{
    private const float SHRUNK_SCALE = 0.01f;
    private const float SHRINK_DURATION = 0.2f;
    private const float SHRINK_DELAY_MIN = 1f;
    private const float SHRINK_DELAY_MAX = 2f;
    private const float DESPAWN_DELAY = 3f;

    public override void Perform(Monster monster)
    {
        var world = monster.World;
        var parts = monster.BodyParts;
        for (var i = 0; i < parts.Count; i++)
        {
            var transform = parts[i].Transform;
            var parent = transform.Parent;
            transform.SetParent(null, worldPositionStays: true);
            var delay = world.Random.Range(SHRINK_DELAY_MIN, SHRINK_DELAY_MAX); // cosmetic
            transform.TweenScale(new Vector3(SHRUNK_SCALE), SHRINK_DURATION)
                .SetDelay(delay)
                .OnStart(() => KeepStuckWeapons(transform, monster))
                .OnComplete(() =>
                {
                    if (parent is { GameObject.IsDestroyed: false }) transform.SetParent(parent, worldPositionStays: true);
                })
                .SetRecyclable();
        }
        world.Routines.Delay(monster, DESPAWN_DELAY, monster.Despawn);
    }

    private static void KeepStuckWeapons(Transform part, Monster monster)
    {
        if (monster.IsDestroyed) return;
        // one list per world: the parts shrink one by one, long after the death, in frames that allocate nothing
        var stuck = monster.World.GetOrAddService(static _ => new StuckWeapons()).Found;
        stuck.Clear();
        part.GameObject.GetComponentsInChildren(stuck, includeInactive: true);
        foreach (var weapon in stuck) weapon.Transform.SetParent(monster.Transform, worldPositionStays: true);
        stuck.Clear();
    }

    private sealed class StuckWeapons
    {
        public readonly List<IStuckInMonster> Found = new();
    }
}
