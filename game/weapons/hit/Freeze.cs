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
        public readonly Dictionary<(Freeze Asset, Monster Monster), FreezeRun> Runs = new();
        private readonly List<(Freeze, Monster)> _gone = new();
        // the runs of finished freezes, for the next: a freeze in the middle of a fight allocates nothing
        public readonly Stack<FreezeRun> FreeRuns = new();

        public FrozenMonsters(World world) => world.Scenes.SceneLoaded += _ => ForgetDestroyed();

        /// <summary>The freezes of a scene that was left died with its monsters, without their kill steps: their entries go.</summary>
        private void ForgetDestroyed()
        {
            foreach (var key in Runs.Keys)
                if (key.Monster.IsDestroyed) _gone.Add(key);
            foreach (var key in _gone) Runs.Remove(key);
            _gone.Clear();
        }
    }

    /// <summary>One freeze of one monster: its steps, made once per object and reused by later freezes once its
    /// sequence was killed. The object itself is the sequence's id, so finding it boxes nothing.</summary>
    private sealed class FreezeRun
    {
        public Freeze Asset = null!;
        public Monster Monster = null!;
        public Guid Id;
        public GameObject? Effect;
        public readonly Action Begin, End, Killed;

        public FreezeRun()
        {
            Begin = () => Asset.BeginFreeze(this);
            End = () => Asset.EndFreeze(this);
            Killed = () => Asset.FreezeKilled(this);
        }
    }

    private Action<Monster>? _onMonsterDeath;

    private static FrozenMonsters FrozenOf(World world) => world.GetOrAddService(static w => new FrozenMonsters(w));

    private static Dictionary<(Freeze Asset, Monster Monster), FreezeRun> FrozenIn(World world) => FrozenOf(world).Runs;

    /// <summary>How many monsters of <paramref name="world"/> this asset holds frozen.</summary>
    internal int FrozenCountIn(World world) => FrozenIn(world).Keys.Count(k => k.Asset == this);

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
        var world = monster.World;
        var state = FrozenOf(world);
        var frozen = state.Runs;
        if (frozen.ContainsKey((this, monster))) return;
        monster.OnDeath += _onMonsterDeath ??= OnMonsterDeath;
        var run = state.FreeRuns.Count > 0 ? state.FreeRuns.Pop() : new FreezeRun();
        run.Asset = this;
        run.Monster = monster;
        run.Id = Guid.NewGuid();
        frozen[(this, monster)] = run;
        run.Effect = SpawnVFX(_freezeVfx, world, contact);

        var sequence = world.Tweens.Sequence();
        sequence.AppendCallback(run.Begin);
        sequence.AppendInterval(_freezeTime);
        sequence.AppendCallback(run.End);
        sequence.SetId(run).SetTarget(monster).OnKill(run.Killed).SetRecyclable();
    }

    private void BeginFreeze(FreezeRun run)
    {
        var monster = run.Monster;
        if (monster.IsDestroyed || !monster.IsAlive) return;
        if (_iceMaterial != null) monster.ChangeMaterial(_iceMaterial);
        if (monster.Animator != null) monster.Animator.Speed = 0f;
        monster.PauseAI();
    }

    private void EndFreeze(FreezeRun run)
    {
        var (monster, id) = (run.Monster, run.Id);
        StopVFX(run.Effect);
        if (!monster.IsDestroyed)
        {
            monster.ResetMaterial();
            if (monster.Animator != null) monster.Animator.Speed = 1f;
            monster.ResumeAI();
        }
        monster.OnDeath -= _onMonsterDeath;
        monster.World.Tweens.Kill(run);
        Forget(monster, id);
    }

    private void FreezeKilled(FreezeRun run)
    {
        var (monster, id) = (run.Monster, run.Id);
        monster.World.Tweens.Kill(run);
        Forget(monster, id);
        if (!monster.IsDestroyed && monster.Animator != null) monster.Animator.Speed = 1f;
        monster.OnDeath -= _onMonsterDeath;
        // killed once and for all: nothing of this sequence calls the run again
        run.Effect = null;
        FrozenOf(monster.World).FreeRuns.Push(run);
    }

    private void OnMonsterDeath(Monster monster)
    {
        monster.OnDeath -= _onMonsterDeath;
        var frozen = FrozenIn(monster.World);
        if (frozen.Remove((this, monster), out var run)) monster.World.Tweens.Kill(run);
    }

    /// <summary>Drops the entry only if it is still this freeze's, so a late kill step never ends a newer freeze.</summary>
    private void Forget(Monster monster, Guid id)
    {
        var frozen = FrozenIn(monster.World);
        if (frozen.TryGetValue((this, monster), out var current) && current.Id == id) frozen.Remove((this, monster));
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
