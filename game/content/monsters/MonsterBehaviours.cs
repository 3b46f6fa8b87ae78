using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Behaviour.Death;
using Game.Code.Utilities;
using DamageHit = Game.Code.Gameplay.Behaviour.Hit.Damage;

namespace Game.Content.Monsters;

/// <summary>The shared hit and death behaviour assets: one instance of each serves every weapon or monster that
/// lists it.</summary>
public static class MonsterBehaviours
{
    private static readonly DeathBehaviour TurnGrey = new ChangeMaterial { _material = MonsterLook.Dead };
    private static readonly DeathBehaviour FallApart = new EnableRagdoll();
    private static readonly DeathBehaviour ShrinkAway = new DespawnBodyParts();
    private static readonly DeathBehaviour LeaveRuby = new GiveRuby();

    /// <summary>Every monster dies the same way: grey at once, falls apart, shrinks away part by part, leaves a ruby.
    /// A fresh list each time, of the same shared assets.</summary>
    public static DeathBehaviour[] Deaths => [TurnGrey, FallApart, ShrinkAway, LeaveRuby];

    /// <summary>The plain damage every weapon deals.</summary>
    public static readonly HitBehaviour Damage = new DamageHit();

    /// <summary>The fire flask's burn: 3 damage a second for 3 seconds on top of its hit.</summary>
    public static readonly Burn FireFlaskBurn = new()
    {
        _duration = 3f,
        _tick = 1f,
        _tickDamage = 3f,
        _vfxBurnTemplate = Effect("Burn Effect", looping: true, new Color(1f, 0.55f, 0.1f), new Color(0.9f, 0.15f, 0f, 0f),
            height: 1f, radius: 0.35f, rate: 40f, upwards: 1.2f),
    };

    public const float ICE_SHARD_FREEZE_TIME = 2.5f;

    /// <summary>The ice shard's freeze: every live monster within 3 units of the hit stands still for 2.5 seconds.</summary>
    /// <remarks>A freeze hands its effect back when the monster thaws, but not when the monster dies frozen: the effect
    /// then ends by itself, a second after the thawed monster's would have gone back, so it never cuts a thaw short.</remarks>
    public static readonly Freeze IceShardFreeze = new()
    {
        _freezeTime = ICE_SHARD_FREEZE_TIME,
        _freezeInArea = true,
        _massFreezeRadius = 3f,
        _iceMaterial = MonsterLook.Ice,
        _freezeVfx = Effect("Freeze Effect", looping: false, new Color(0.75f, 0.92f, 1f), new Color(0.5f, 0.8f, 1f, 0f),
            height: 0f, radius: 0.25f, rate: 0f, upwards: 0.6f, lifetime: ICE_SHARD_FREEZE_TIME + HitEffects.RETURN_DELAY + 1f),
    };

    /// <summary>A pooled particle effect; with a <paramref name="lifetime"/> it returns to the pool that many seconds
    /// after each spawn.</summary>
    private static Prefab Effect(string name, bool looping, Color start, Color end, float height, float radius, float rate, float upwards,
        float? lifetime = null) =>
        new(name, root =>
        {
            if (lifetime is { } seconds) root.AddComponent<DespawnIn>()._duration = seconds;
            var emitter = root.World.CreateObject("Particles", root.Transform);
            emitter.Transform.LocalPosition = new Vector3(0f, height, 0f);
            var particles = emitter.AddComponent<ParticleSystem>();
            particles.PlayOnEnable = false;
            particles.Looping = looping;
            particles.Duration = looping ? 1f : 0.3f;
            particles.EmissionRate = rate;
            particles.Burst = looping ? 0 : 30;
            particles.EmitRadius = radius;
            particles.StartLifetime = 0.7f;
            particles.StartVelocity = new Vector3(0f, upwards, 0f);
            particles.VelocityRandomness = 0.6f;
            particles.StartSize = 0.16f;
            particles.EndSize = 0.03f;
            particles.StartColor = start;
            particles.EndColor = end;
        });
}
