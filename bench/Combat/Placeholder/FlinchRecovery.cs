using Engine;
using Engine.Animation;

namespace Bench.Combat.Placeholder;

/// <summary>Sends a stand-in monster back to its idle sway once a flinch has played through.</summary>
public sealed class FlinchRecovery : Component
{
    private static readonly int Hit = Animator.StringToHash(PlaceholderCombatContent.HitState);
    private Animator? _animator;

    protected internal override void Awake() => _animator = GetComponent<Animator>();

    protected internal override void Update()
    {
        if (_animator == null || _animator.IsInTransition(0)) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        if (state.ShortNameHash == Hit && state.NormalizedTime >= 1f) _animator.CrossFade(PlaceholderCombatContent.IdleState, 0.3f);
    }
}
