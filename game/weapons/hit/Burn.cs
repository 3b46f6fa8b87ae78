using Engine;
using Engine.Physics;
using Engine.Scheduling;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>Damage over time with a fire effect on the monster. Every hit starts its own burn; burns stack.</summary>
public sealed class Burn : HitBehaviour
{
    internal float _duration = 3f;
    internal float _tick = 1f;
    internal float _tickDamage = 2f;
    internal Prefab? _vfxBurnTemplate;

    public override void Perform(Weapon weapon, Monster monster, ContactPoint contact) =>
        monster.World.Routines.Start(null, DamageOvertimeEnumerator(monster));

    private IEnumerator<Wait> DamageOvertimeEnumerator(Monster monster)
    {
        var effect = SpawnVFX(_vfxBurnTemplate, monster.Transform);
        var elapsed = 0f;
        while (true)
        {
            // a monster of a scene that was left is gone: nothing of it may be touched again
            if (monster.IsDestroyed) yield break;
            if (elapsed >= _duration || !monster.IsAlive)
            {
                StopVFX(effect);
                yield break;
            }
            yield return Wait.Seconds(_tick);
            elapsed += _tick;
            if (monster.IsDestroyed) yield break;
            monster.Damage(_tickDamage, monster.Transform.Position);
        }
    }

    private static GameObject? SpawnVFX(Prefab? template, Transform container)
    {
        if (template == null) return null;
        var effect = container.GameObject.World.Pool.Spawn(template, container);
        effect.Transform.LocalReset();
        HitEffects.Play(effect);
        return effect;
    }

    private static void StopVFX(GameObject? effect) => HitEffects.Stop(effect);
}
