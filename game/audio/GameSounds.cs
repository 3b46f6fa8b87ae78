using Engine.Audio;
using Engine.Physics;
using Engine;
using Game.Code.Gameplay.Player;
using Game.Code.Gameplay;
using Game.Code.Patterns;

namespace Game.Audio;

/// <summary>Plays the sound of what happens in a run: throws, hits, blocks and misses, leaps, deaths, lost hearts and
/// rubies. It only listens; nothing in the game waits for a sound.</summary>
public sealed class GameSounds : Component
{
    private PlayerHealth? _health;
    private RubyItem? _rubies;
    // a monster announces its spawn more than once; each is heard once
    private readonly HashSet<Monster> _followed = new();
    // made once: every throw subscribes it to the thrown weapon
    private WeaponCollisionDelegate? _onWeaponCollision;

    protected override void Awake()
    {
        this.ListenWhileEnabled<OnWeaponThrown>(OnWeaponThrown);
        this.ListenWhileEnabled<OnMonsterDeath>(OnMonsterDeath);
        this.ListenWhileEnabled<OnPlayerSpawned>(OnPlayerSpawned);
        this.ListenWhileEnabled<OnMonsterSpawn>(OnMonsterSpawn);
    }

    protected override void OnEnable()
    {
        _rubies = PlayerWallet.Of(World)?.Ruby;
        if (_rubies != null) _rubies.OnAmountChanged += OnRubiesChanged;
        if (_health != null) _health.OnChanged += OnHealthChanged;
    }

    protected override void OnDisable()
    {
        if (_rubies != null) _rubies.OnAmountChanged -= OnRubiesChanged;
        if (_health != null) _health.OnChanged -= OnHealthChanged;
        foreach (var monster in _followed) Unfollow(monster);
        _followed.Clear();
    }

    private AudioSystem Audio => AudioSystem.Of(World);

    private void OnPlayerSpawned(OnPlayerSpawned e)
    {
        if (_health != null) _health.OnChanged -= OnHealthChanged;
        _health = e.PlayerController.Health;
        _health.OnChanged += OnHealthChanged;
    }

    private void OnWeaponThrown(OnWeaponThrown e)
    {
        Audio.Play(SoundBank.Throw, 0.7f, 0.9f + World.CosmeticRandom.Range(0f, 0.2f));
        e.Weapon.OnCollision += _onWeaponCollision ??= OnWeaponCollision;
    }

    private void OnWeaponCollision(Weapon weapon, ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onWeaponCollision;
        // a monster hit sounds through the monster's own hit, damage or block
        if (!hitMonster) Audio.Play(SoundBank.Miss, 0.6f);
    }

    private void OnMonsterSpawn(OnMonsterSpawn e)
    {
        if (!_followed.Add(e.Monster)) return;
        e.Monster.OnHit += OnMonsterHit;
        e.Monster.OnDeath += OnFollowedDeath;
        if (AttackOf(e.Monster) is { } attack) attack.OnChargeChanged += OnMonsterChargeChanged;
    }

    private void OnFollowedDeath(Monster monster)
    {
        Unfollow(monster);
        _followed.Remove(monster);
    }

    private void Unfollow(Monster monster)
    {
        monster.OnHit -= OnMonsterHit;
        monster.OnDeath -= OnFollowedDeath;
        if (AttackOf(monster) is { } attack) attack.OnChargeChanged -= OnMonsterChargeChanged;
    }

    private static MonsterAttack? AttackOf(Monster monster) =>
        monster.IsDestroyed ? null : monster.GetComponentInChildren<MonsterAttack>(includeInactive: true);

    private void OnMonsterHit(Monster monster, float damage, System.Numerics.Vector3 position) =>
        Audio.Play(damage > 0f ? SoundBank.Hit : SoundBank.Block, 0.8f);

    private void OnMonsterDeath(OnMonsterDeath e) => Audio.Play(SoundBank.Death, 0.8f);

    /// <summary>Reaching the full charge is the leap.</summary>
    private void OnMonsterChargeChanged(int charge)
    {
        if (charge >= MonsterAttack.MAXIMUM_CHARGE && IsActiveAndEnabled) Audio.Play(SoundBank.Leap);
    }

    private void OnHealthChanged(int current, int change)
    {
        if (change < 0) Audio.Play(SoundBank.HeartLost);
    }

    private void OnRubiesChanged(int current, int change)
    {
        if (change > 0) Audio.Play(SoundBank.Ruby, 0.6f);
    }
}
