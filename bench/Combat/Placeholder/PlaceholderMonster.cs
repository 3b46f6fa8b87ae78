using Engine;
using Engine.Animation;
using Engine.Pooling;

namespace Bench.Combat.Placeholder;

/// <summary>A stand-in monster: takes hits from weapons striking its parts, plays a flinch, and dies after a few,
/// going back to the pool.</summary>
public sealed class PlaceholderMonster : Component, IPoolable
{
    internal int _health = 3;

    private int _hitsLeft;
    private Animator? _animator;
    private CombatStats? _stats;

    protected internal override void Awake()
    {
        _animator = GetComponent<Animator>();
        _stats = World.GetService<CombatStats>();
    }

    public void OnSpawn()
    {
        _hitsLeft = _health;
        _animator?.Play(PlaceholderCombatContent.IdleState);
    }

    public void OnDespawn() { }

    /// <summary>A weapon struck one of the parts.</summary>
    public void TakeHit()
    {
        if (_hitsLeft <= 0) return;
        if (_stats != null) _stats.Hits++;
        if (--_hitsLeft > 0)
        {
            _animator?.CrossFade(PlaceholderCombatContent.HitState, 0.2f);
            return;
        }
        World.Pool.Despawn(GameObject);
    }
}
