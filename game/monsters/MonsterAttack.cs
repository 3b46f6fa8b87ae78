using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Code.Gameplay.Player;
using Game.Code.Global;
using Game.Code.Patterns;
using Game.Code.Utilities;

namespace Game.Code.Gameplay;

/// <summary>Punishes missed throws: from its own combat start the monster judges every thrown weapon's first
/// collision, gains charge for each one that does not damage a monster, and at <see cref="MAXIMUM_CHARGE"/> leaps at
/// the camera, takes one hit point from the player and jumps back with its charge emptied.</summary>
/// <remarks>A dead monster judges nothing, not even the landing of a weapon thrown while it was still alive: a corpse
/// must neither charge nor leap.</remarks>
public sealed class MonsterAttack : Component
{
    public const int MAXIMUM_CHARGE = 3;

    private const float JUMP_POWER = 1f;
    private const float JUMP_DURATION = 0.5f;
    private const float DAMAGE_DELAY = 0.4f;
    private const float LEAP_DISTANCE_FROM_CAMERA = 5f;
    // a monster standing nearer than the leap distance would leap away from the camera: it stops halfway instead
    private const float LEAP_SHARE_OF_DISTANCE = 0.5f;
    // the monsters of a fight leap in turns, this far apart, so that each lost heart is seen on its own
    internal const float LEAP_SPACING = 1.2f;
    private static readonly Vector3 _leapDrop = new(0f, -1f, 0f);

    internal int _chargePerFail = 1;

    private Monster? _monster;
    private int _currentCharge;
    private TweenHandle _jumpTween;
    private Action? _damagePlayer;
    private Action? _reset;
    private Action? _leapInTurn;
    private bool _waitingForTurn;
    // the handlers, made as the monster is built: it subscribes on every enable and lets go at its death or despawn,
    // and a fresh monster's first charge or leap builds nothing in the middle of the fight
    private Action<Monster>? _onMonsterDeath;
    private EventManager.EventDelegate<OnCombatStarted>? _onCombatStarted;
    private readonly CallbackList<Action<int>> _onChargeChanged = new();

    /// <summary>Raised with the new charge whenever it changes.</summary>
    public event Action<int>? OnChargeChanged
    {
        add => _onChargeChanged.Add(value);
        remove => _onChargeChanged.Remove(value);
    }

    internal int CurrentCharge => _currentCharge;

    private bool IsJumping => _jumpTween.IsPlaying;

    /// <summary>Fully charged and waiting for another monster's leap to be over before its own.</summary>
    internal bool IsWaitingToLeap => _waitingForTurn;

    protected override void Awake()
    {
        _monster = GetComponentInParent<Monster>(includeInactive: true);
        _damagePlayer = DamagePlayer;
        _reset = Reset;
        _leapInTurn = LeapInTurn;
        _onMonsterDeath = OnMonsterDeath;
        this.ListenWhileEnabled(_onCombatStarted = OnCombatStarted);
        BindWhileEnabled(SubscribeToDeath, UnsubscribeEvents);
    }

    private void SubscribeToDeath()
    {
        if (_monster != null) _monster.OnDeath += _onMonsterDeath;
    }

    private void OnCombatStarted(OnCombatStarted e)
    {
        // from now on this monster watches every throw
        if (e.Monster == _monster) ThrowJudges.Of(World).Watch(this);
    }

    /// <summary>Judges the first collision of a weapon thrown while this monster watched: one that damaged a monster
    /// (any monster) is no miss.</summary>
    internal void Judge(bool damagedAMonster)
    {
        if (_monster is not { IsAlive: true } || IsDestroyed) return;
        // a monster waiting for its turn is as good as leaping: its charge is spent already
        if (IsJumping || _waitingForTurn) return;
        if (damagedAMonster) return;
        ChangeCharge(_currentCharge + _chargePerFail);
    }

    private void OnMonsterDeath(Monster monster) => UnsubscribeEvents();

    private void UnsubscribeEvents()
    {
        EventManager.Of(World).RemoveListener(_onCombatStarted);
        ThrowJudges.Of(World).Unwatch(this);
        if (_monster != null) _monster.OnDeath -= _onMonsterDeath;
    }

    private void ChangeCharge(int charge)
    {
        if (charge == _currentCharge) return;
        _currentCharge = charge;
        if (_onChargeChanged.Count > 0)
        {
            using var listeners = _onChargeChanged.Take();
            foreach (var listener in listeners.Items) listener(charge);
        }
        if (_currentCharge >= MAXIMUM_CHARGE) AttackInTurn();
    }

    private void AttackInTurn()
    {
        var now = World.Time.GameTime;
        var wait = ThrowJudges.Of(World).BookLeap(now, LEAP_SPACING) - now;
        if (wait <= 0f)
        {
            Attack();
            return;
        }
        _waitingForTurn = true;
        World.Routines.Delay(this, wait, _leapInTurn!);
    }

    private void LeapInTurn()
    {
        _waitingForTurn = false;
        // killed while it waited: its leap never comes
        if (_monster is { IsAlive: true } && !IsDestroyed) Attack();
    }

    private void Attack()
    {
        var monster = _monster!;
        var root = monster.Transform;
        var camera = CameraManager.Of(World)!.Main!.Transform.Position;
        var target = LeapTarget(camera, root.Position);

        // off the monster layer while leaping: a weapon striking it is no monster hit, and area queries miss it
        monster.GameObject.SetLayerRecursively(Layer.ThrowingWeapon);
        monster.Animator?.Play(MonsterVisual.ATTACK_STATE);
        _jumpTween = root.TweenJump(target, JUMP_POWER, 1, JUMP_DURATION, snapping: false)
            .SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).OnComplete(_reset!).SetRecyclable().Handle;
        World.Routines.Delay(this, DAMAGE_DELAY, _damagePlayer!);
    }

    /// <summary>Where a monster standing at <paramref name="monster"/> leaps to: the point the leap distance in front of
    /// the camera on the line towards the monster, one unit lower; halfway to the camera for a monster nearer than that.</summary>
    private static Vector3 LeapTarget(Vector3 camera, Vector3 monster)
    {
        var towardsCamera = camera - monster;
        var distance = towardsCamera.Length();
        var reach = distance < LEAP_DISTANCE_FROM_CAMERA ? distance * LEAP_SHARE_OF_DISTANCE : LEAP_DISTANCE_FROM_CAMERA;
        return camera - towardsCamera / distance * reach + _leapDrop;
    }

    private void DamagePlayer()
    {
        ChangeCharge(0);
        PlayerController.Of(World)!.Health.Remove(1);
    }

    private void Reset()
    {
        if (_monster is { IsAlive: true }) _monster.GameObject.SetLayerRecursively(Layer.Monster);
        _currentCharge = 0;
        ChangeCharge(0);
    }
}
