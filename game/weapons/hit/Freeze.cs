using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Global;

namespace Game.Code.Gameplay;

/// <summary>Ice: the struck monster, or every live monster around the hit, turns to ice, its animation and AI stop for
/// <see cref="_freezeTime"/> seconds. A frozen monster is neither frozen again nor given more time by the same asset.</summary>
/// <remarks>The asset is shared and keeps no state: which monsters it froze is kept by each world, cleared when a
/// scene is left, and no step touches a monster that is gone.</remarks>
public sealed class Freeze : HitBehaviour
{
    internal Prefab? _freezeVfx;
    internal Material? _iceMaterial;
    internal float _freezeTime = 2f;
    internal bool _freezeInArea = true;
    internal float _massFreezeRadius = 3f;

    private readonly List<Collider> _areaColliders = new();
    private readonly List<Monster> _areaMonsters = new();

    /// <summary>The freezes running in one world: each frozen monster's freeze, by the asset that froze it.</summary>
    private sealed class FrozenMonsters
    {
        public readonly Dictionary<(Freeze Asset, Monster Monster), Guid> Ids = new();
        private readonly List<(Freeze, Monster)> _gone = new();

        public FrozenMonsters(World world) => world.Scenes.SceneLoaded += _ => ForgetDestroyed();

        /// <summary>The freezes of a scene that was left died with its monsters, without their kill steps: their entries go.</summary>
        private void ForgetDestroyed()
        {
            foreach (var key in Ids.Keys)
                if (key.Monster.IsDestroyed) _gone.Add(key);
            foreach (var key in _gone) Ids.Remove(key);
            _gone.Clear();
        }
    }

    private static Dictionary<(Freeze Asset, Monster Monster), Guid> FrozenIn(World world) =>
        world.GetOrAddService(static w => new FrozenMonsters(w)).Ids;

    /// <summary>How many monsters of the running world this asset holds frozen.</summary>
    internal int FrozenCount => RunningWorld.Current is { } world ? FrozenIn(world).Keys.Count(k => k.Asset == this) : 0;

    internal bool IsFrozen(Monster monster) => FrozenIn(monster.World).ContainsKey((this, monster));

    public override void Perform(Weapon weapon, Monster monster, ContactPoint contact)
    {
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
        var frozen = FrozenIn(monster.World);
        if (frozen.ContainsKey((this, monster))) return;
        monster.OnDeath += OnMonsterDeath;
        var id = Guid.NewGuid();
        frozen[(this, monster)] = id;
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
        var frozen = FrozenIn(monster.World);
        if (frozen.Remove((this, monster), out var id)) monster.World.Tweens.Kill(id);
    }

    /// <summary>Drops the entry only if it is still this freeze's, so a late kill step never ends a newer freeze.</summary>
    private void Forget(Monster monster, Guid id)
    {
        var frozen = FrozenIn(monster.World);
        if (frozen.TryGetValue((this, monster), out var current) && current == id) frozen.Remove((this, monster));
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
