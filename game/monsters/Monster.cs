using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.BehaviourTrees;
using Engine.Pooling;
using Engine.Rendering;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>Called for every hit a monster accepts, before its hit points change.</summary>
public delegate void MonsterHitDelegate(Monster monster, float damage, Vector3 position);

/// <summary>An enemy of the dungeon and the one authority on its life: hit points, damage, the single death, the
/// combat start, its AI switch and the material of its model. Changes are told to its own subscribers and to the bus.</summary>
public class Monster : Component, IPoolable, ICameraFocus
{
    internal MonsterSettings _settings = new();
    internal DeathBehaviour[] _deathBehaviours = [];
    internal Animator? _animator;
    internal MeshRenderer[] _renderers = [];
    internal MonsterBodyPart[] _bodyParts = [];
    internal Material? _originalMaterial;
    internal CombatTrigger? _combatTrigger;
    internal BehaviourTree? _behaviourTree;

    private float _currentHealth;
    // subscribed to on every spawn and by every weapon stuck in the monster: lists that do not allocate as they change
    private readonly CallbackList<MonsterHitDelegate> _onHit = new();
    private readonly CallbackList<Action<Monster>> _onDeath = new();
    private readonly CallbackList<Action> _onStartedCombat = new();
    // the weapons found stuck in the monster as it goes, kept for the next look
    private readonly List<IStuckInMonster> _stuck = new();

    public event MonsterHitDelegate? OnHit
    {
        add => _onHit.Add(value);
        remove => _onHit.Remove(value);
    }

    public event Action<Monster>? OnDeath
    {
        add => _onDeath.Add(value);
        remove => _onDeath.Remove(value);
    }

    public event Action? OnStartedCombat
    {
        add => _onStartedCombat.Add(value);
        remove => _onStartedCombat.Remove(value);
    }

    public bool IsAlive => _currentHealth > 0f;
    public bool IsInCombat { get; private set; }
    public MonsterSettings Settings => _settings;
    public Animator? Animator => _animator;
    public IReadOnlyList<MonsterBodyPart> BodyParts => _bodyParts;
    internal float CurrentHealth => _currentHealth;

    protected override void OnEnable() => OnSpawn();

    /// <summary>Resets the monster for a new life; runs on every enable and on the pool's spawn.</summary>
    public void OnSpawn()
    {
        _currentHealth = _settings.MaxHealth;
        GameObject.SetLayerRecursively(Layer.Monster);
        if (_originalMaterial != null) ChangeMaterial(_originalMaterial);
        if (_combatTrigger != null) _combatTrigger.Transform.Position = Transform.Position + Transform.Forward * _settings.Distance;
        if (_behaviourTree != null) _behaviourTree.Enabled = false;
        EventManager.Of(World).Raise(new OnMonsterSpawn(this));
    }

    /// <summary>The monster is never reused, so there is nothing to put back.</summary>
    public void OnDespawn()
    {
    }

    /// <summary>Takes a hit at world point <paramref name="position"/>. Every hit on a live monster is announced, zero
    /// and negative ones included; only positive damage lowers the hit points.</summary>
    public void Damage(float damage, Vector3 position)
    {
        if (!IsAlive) return;
        if (_onHit.Count > 0)
        {
            using var listeners = _onHit.Take();
            foreach (var listener in listeners.Items) listener(this, damage, position);
        }
        if (damage <= 0f) return;
        _currentHealth -= damage;
        if (_currentHealth <= 0f) Kill();
    }

    public void StartCombat()
    {
        IsInCombat = true;
        if (_behaviourTree != null) _behaviourTree.Enabled = true;
        if (_onStartedCombat.Count > 0)
        {
            using var listeners = _onStartedCombat.Take();
            foreach (var listener in listeners.Items) listener();
        }
        EventManager.Of(World).Raise(new OnCombatStarted(this));
    }

    public void ChangeMaterial(Material material)
    {
        foreach (var renderer in _renderers)
            if (!renderer.IsDestroyed) renderer.Material = material;
    }

    public void ResetMaterial()
    {
        if (_originalMaterial != null) ChangeMaterial(_originalMaterial);
    }

    public void PauseAI()
    {
        if (_behaviourTree != null) _behaviourTree.Enabled = false;
    }

    /// <summary>Switches the AI back on, only for a monster in combat: one frozen before its combat began stays idle.</summary>
    public void ResumeAI()
    {
        if (_behaviourTree != null && IsInCombat) _behaviourTree.Enabled = true;
    }

    /// <summary>Removes the monster from the scene at the end of the frame. Weapons still stuck in it belong to the
    /// pool, not to the monster: they go back to it first, at the scale they had when they struck.</summary>
    public void Despawn()
    {
        if (GameObject.IsDestroyed) return;
        ReleaseStuckWeapons();
        GameObject.Destroy();
        World.Pool.Despawn(GameObject);
    }

    /// <summary>Moves every weapon found beneath the monster out of it and hands it back to the pool.</summary>
    private void ReleaseStuckWeapons()
    {
        _stuck.Clear();
        GameObject.GetComponentsInChildren(_stuck, includeInactive: true);
        foreach (var weapon in _stuck)
        {
            // not keeping the world pose: under a shrunken part that would bake the part's tiny scale into the weapon
            weapon.Transform.SetParent(null, worldPositionStays: false);
            World.Pool.Despawn(weapon.GameObject);
        }
        _stuck.Clear();
    }

    private void Kill()
    {
        _currentHealth = 0f;
        GameObject.SetLayerRecursively(Layer.Default);
        if (_behaviourTree != null) _behaviourTree.Enabled = false;
        foreach (var behaviour in _deathBehaviours) behaviour.Perform(this);
        IsInCombat = false;
        if (_onDeath.Count > 0)
        {
            using var listeners = _onDeath.Take();
            foreach (var listener in listeners.Items) listener(this);
        }
        EventManager.Of(World).Raise(new OnMonsterDeath(this));
    }
}
