using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Code.Gameplay;

/// <summary>Drives a monster's model: it waits below the floor until the combat starts, then rises with its entrance;
/// it flinches on every hit, its eyes glow white, yellow and red as the attack charges, and it goes still with a burst
/// at death.</summary>
/// <remarks>The animator has no authored exit transitions, so the visual fades the one-shot states back to "Idle"
/// once they have played.</remarks>
public sealed class MonsterVisual : Component
{
    public const string IDLE_STATE = "Idle";
    public const string ENTRANCE_STATE = "Entrance";
    public const string HIT_STATE = "Hit";
    public const string ATTACK_STATE = "Attack";
    public const float TRANSITION_DURATION = 0.1f;
    private const float ENTRANCE_DELAY_MAX = 0.4f;
    private const float CHARGE_BLEND_DURATION = 0.1f;
    private static readonly int _chargeHash = Animator.StringToHash("Charge");
    private static readonly Vector3 _hiddenPosition = new(0f, -5f, 0f);

    internal GameObject? _eyes;
    internal ParticleSystem? _whiteEyes;
    internal ParticleSystem? _yellowEyes;
    internal ParticleSystem? _redEyes;
    internal ParticleSystem? _vfxDeath;
    internal ParticleSystem? _vfxEyes;

    private Monster? _monster;
    private MonsterAttack? _monsterAttack;
    private Animator? _animator;
    // made once: every miss blends the charge of every monster in the fight
    private Func<float>? _getCharge;
    private Action<float>? _setCharge;
    private Action? _rise;
    // the handlers, made once: subscribing on every enable and letting go on every disable then builds nothing
    private MonsterHitDelegate? _onHit;
    private Action<Monster>? _onDeath;
    private Action? _onStartedCombat;
    private Action<int>? _onChargeChanged;

    protected override void Awake()
    {
        _monster = GetComponentInParent<Monster>(includeInactive: true);
        _monsterAttack = GetComponentInParent<MonsterAttack>(includeInactive: true);
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _onHit = OnMonsterHit;
        _onDeath = OnMonsterDeath;
        _onStartedCombat = OnMonsterStartedCombat;
        _onChargeChanged = OnMonsterChargeChanged;
        if (_animator != null) MakeChargeAccessors(_animator);
        _rise = Rise;
        BindWhileEnabled(Subscribe, Unsubscribe);
    }

    /// <summary>
    /// The model is hidden by moving it 5 units down and not by switching it off, so this component
    /// stays enabled and still hears the combat start.
    /// </summary>
    protected override void Start() => Transform.LocalPosition = _hiddenPosition;

    protected override void OnEnable()
    {
        if (_animator != null)
        {
            _animator.Enabled = false;
            Play(IDLE_STATE);
        }
        _vfxDeath?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // During a fade the current state is still the one being left; without this check a
        // finished hit would begin a new fade to idle on every frame.
        if (_animator is not { IsActiveAndEnabled: true } || _animator.IsInTransition(0)) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        // A normalized time of 1 is one full play: at 0.9 the state is left alone, at 1 it fades
        // to idle.
        if (!state.Loop && state.NormalizedTime >= 1f && (state.IsName(HIT_STATE) || state.IsName(ENTRANCE_STATE) || state.IsName(ATTACK_STATE)))
            Play(IDLE_STATE);
    }

    /// <summary>Shows the model at its place.</summary>
    public void Enter() => Transform.LocalPosition = Vector3.Zero;

    private void Subscribe()
    {
        if (_monster != null)
        {
            _monster.OnHit += _onHit;
            _monster.OnDeath += _onDeath;
            _monster.OnStartedCombat += _onStartedCombat;
        }
        if (_monsterAttack != null) _monsterAttack.OnChargeChanged += _onChargeChanged;
    }

    private void Unsubscribe()
    {
        if (_monster != null)
        {
            _monster.OnHit -= _onHit;
            _monster.OnDeath -= _onDeath;
            _monster.OnStartedCombat -= _onStartedCombat;
        }
        if (_monsterAttack != null) _monsterAttack.OnChargeChanged -= _onChargeChanged;
    }

    private void Play(string state) => _animator?.CrossFade(state, TRANSITION_DURATION);

    private void OnMonsterStartedCombat()
    {
        // a random delay keeps the monsters of one combat from rising in step
        var delay = World.Random.Range(0f, ENTRANCE_DELAY_MAX);
        World.Routines.Delay(this, delay, _rise!);
    }

    /// <summary>
    /// Lifts the model first, then starts the entrance directly, without the cross-fade that Play
    /// would give it.
    /// </summary>
    private void Rise()
    {
        Enter();
        _animator?.Play(ENTRANCE_STATE);
    }

    private void OnMonsterHit(Monster monster, float damage, Vector3 position)
    {
        if (_animator is { IsDestroyed: false }) Play(HIT_STATE);
    }

    private void OnMonsterChargeChanged(int chargeStep)
    {
        switch (chargeStep)
        {
            case 2:
                _vfxEyes?.Play();
                ChangeEye(_redEyes);
                break;
            case 1:
                _vfxEyes?.Play();
                ChangeEye(_yellowEyes);
                break;
            case 0:
                ChangeEye(_whiteEyes);
                break;
        }
        if (_animator == null || _getCharge == null || _setCharge == null) return;
        World.Tweens.To(_getCharge, _setCharge, chargeStep, CHARGE_BLEND_DURATION).SetTarget(_animator).SetRecyclable();
    }

    /// <summary>Made once, as the visual is created, apart from the handler: a captured local in the handler itself
    /// would cost a closure on every change of charge.</summary>
    private void MakeChargeAccessors(Animator animator)
    {
        _getCharge ??= () => animator.GetFloat(_chargeHash);
        _setCharge ??= v => animator.SetFloat(_chargeHash, v);
    }

    /// <summary>
    /// Switches all three off before lighting one, so two colours never show together; null leaves
    /// them all dark.
    /// </summary>
    private void ChangeEye(ParticleSystem? eye)
    {
        _whiteEyes?.GameObject.SetActive(false);
        _yellowEyes?.GameObject.SetActive(false);
        _redEyes?.GameObject.SetActive(false);
        eye?.GameObject.SetActive(true);
    }

    private void OnMonsterDeath(Monster monster)
    {
        if (_animator != null) _animator.Enabled = false;
        _eyes?.SetActive(false);
        _whiteEyes?.GameObject.SetActive(false);
        _yellowEyes?.GameObject.SetActive(false);
        _redEyes?.GameObject.SetActive(false);
        if (_vfxDeath == null) return;
        // OnEnable switched this object off, so it is switched on before the burst plays.
        _vfxDeath.GameObject.SetActive(true);
        _vfxDeath.Play();
    }
}
