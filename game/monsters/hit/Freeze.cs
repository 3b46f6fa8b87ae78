using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Global;

namespace Game.Code.Gameplay;

/// <summary>Ice: the struck monster, or every live monster around the hit, turns to ice, its animation and AI stop for
/// <see cref="_freezeTime"/> seconds. A frozen monster is neither frozen again nor given more time by the same asset.</summary>
/// <remarks>The asset outlives scenes while its freezes do not: the bookkeeping is cleared when a scene is left, and
/// no step touches a monster that is gone.</remarks>
public sealed class Freeze : HitBehaviour
{
    internal Prefab? _freezeVfx;
    internal Material? _iceMaterial;
    internal float _freezeTime = 2f;
    internal bool _freezeInArea = true;
    internal float _massFreezeRadius = 3f;

    private readonly Dictionary<Monster, Guid> _frozenMonsterToGuid = new();
    private readonly ConditionalWeakTable<World, object> _watchedWorlds = new();
    private readonly List<Collider> _areaColliders = new();
    private readonly List<Monster> _areaMonsters = new();

    internal int FrozenCount => _frozenMonsterToGuid.Count;

    internal bool IsFrozen(Monster monster) => _frozenMonsterToGuid.ContainsKey(monster);

    public override void Perform(Weapon weapon, Monster monster, ContactPoint contact)
    {
        WatchScenes(monster.World);
        if (!_freezeInArea)
        {
            if (monster.IsAlive) FreezeMonster(monster, contact);
            return;
        }
        PhysicsWorld.Of(monster.World).OverlapSphere(contact.Point, _massFreezeRadius, _areaColliders, Layer.Monster.ToMask());
        _areaMonsters.Clear();
        foreach (var collider in _areaColliders)
        {
            var found = collider.GetComponentInParent<Monster>();
            if (found is { IsAlive: true } && !_areaMonsters.Contains(found)) _areaMonsters.Add(found);
        }
        _areaColliders.Clear();
        for (var i = _areaMonsters.Count - 1; i >= 0; i--) FreezeMonster(_areaMonsters[i], contact);
        _areaMonsters.Clear();
    }

    private void FreezeMonster(Monster monster, ContactPoint contact)
    {
        if (_frozenMonsterToGuid.ContainsKey(monster)) return;
        monster.OnDeath += OnMonsterDeath;
        var id = Guid.NewGuid();
        _frozenMonsterToGuid[monster] = id;
        var effect = SpawnVFX(_freezeVfx, monster.World, contact);

        var sequence = monster.World.Tweens.Sequence();
        sequence.AppendCallback(() =>
        {
            if (monster.IsDestroyed || !monster.IsAlive) return;
            if (_iceMaterial != null) monster.ChangeMaterial(_iceMaterial);
            if (monster.Animator != null) monster.Animator.Speed = 0f;
            monster.PauseAI();
        });
        sequence.AppendInterval(_freezeTime);
        sequence.AppendCallback(() =>
        {
            StopVFX(effect);
            if (!monster.IsDestroyed)
            {
                monster.ResetMaterial();
                if (monster.Animator != null) monster.Animator.Speed = 1f;
                monster.ResumeAI();
            }
            monster.OnDeath -= OnMonsterDeath;
            monster.World.Tweens.Kill(id);
            Forget(monster, id);
        });
        sequence.SetId(id).SetTarget(monster).OnKill(() =>
        {
            monster.World.Tweens.Kill(id);
            Forget(monster, id);
            if (!monster.IsDestroyed && monster.Animator != null) monster.Animator.Speed = 1f;
            monster.OnDeath -= OnMonsterDeath;
        });
    }

    private void OnMonsterDeath(Monster monster)
    {
        monster.OnDeath -= OnMonsterDeath;
        if (_frozenMonsterToGuid.TryGetValue(monster, out var id)) monster.World.Tweens.Kill(id);
        _frozenMonsterToGuid.Remove(monster);
    }

    /// <summary>Drops the entry only if it is still this freeze's, so a late kill step never ends a newer freeze.</summary>
    private void Forget(Monster monster, Guid id)
    {
        if (_frozenMonsterToGuid.TryGetValue(monster, out var current) && current == id) _frozenMonsterToGuid.Remove(monster);
    }

    private void WatchScenes(World world)
    {
        if (_watchedWorlds.TryGetValue(world, out _)) return;
        _watchedWorlds.Add(world, this);
        world.Scenes.SceneLoaded += _ => ForgetMonstersOf(world);
    }

    /// <summary>The freezes of a scene that was left died with its monsters, without their kill steps: their entries go.</summary>
    private void ForgetMonstersOf(World world)
    {
        List<Monster>? gone = null;
        foreach (var monster in _frozenMonsterToGuid.Keys)
            if (monster.IsDestroyed && monster.World == world) (gone ??= new()).Add(monster);
        if (gone == null) return;
        foreach (var monster in gone) _frozenMonsterToGuid.Remove(monster);
    }

    private static GameObject? SpawnVFX(Prefab? template, World world, ContactPoint contact)
    {
        if (template == null) return null;
        var effect = world.Pool.Spawn(template);
        effect.Transform.Position = contact.Point;
        HitEffects.Play(effect);
        return effect;
    }

    private static void StopVFX(GameObject? effect) => HitEffects.Stop(effect);
}
