/*
 * Turns game events into calls to the audio system. Throws, monster deaths and the player's spawn
 * arrive through listeners registered in Awake, while ruby and health changes come from events
 * that OnEnable and OnDisable attach and detach. The spawn event supplies the health object, so
 * heart sounds start only after it.
 */
using Engine;
using Engine.Audio;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;

namespace Game.Content.Audio;

/// <summary>Plays the sound of what happens in a run: throws, hits, blocks and misses, deaths, lost hearts and rubies.
/// It only listens; nothing in the game waits for a sound.</summary>
public sealed class GameSounds : Component
{
    private PlayerHealth? _health;
    private RubyItem? _rubies;

    protected override void Awake()
    {
        this.ListenWhileEnabled<OnWeaponThrown>(OnWeaponThrown);
        this.ListenWhileEnabled<OnMonsterDeath>(OnMonsterDeath);
        this.ListenWhileEnabled<OnPlayerSpawned>(OnPlayerSpawned);
    }

    protected override void OnEnable()
    {
        // Kept in a field so OnDisable detaches from the same object; without a wallet at this
        // moment, rubies stay silent until the next enable.
        _rubies = PlayerWallet.Instance?.Ruby;
        if (_rubies != null) _rubies.OnAmountChanged += OnRubiesChanged;
        if (_health != null) _health.OnChanged += OnHealthChanged;
    }

    protected override void OnDisable()
    {
        if (_rubies != null) _rubies.OnAmountChanged -= OnRubiesChanged;
        if (_health != null) _health.OnChanged -= OnHealthChanged;
    }

    private AudioSystem Audio => AudioSystem.Of(World);

    private void OnPlayerSpawned(OnPlayerSpawned e)
    {
        // Detaching first keeps a repeated spawn from leaving two handlers, which would play one
        // lost heart twice.
        if (_health != null) _health.OnChanged -= OnHealthChanged;
        _health = e.PlayerController.Health;
        _health.OnChanged += OnHealthChanged;
    }

    private void OnWeaponThrown(OnWeaponThrown e) => Audio.Play(SoundBank.Throw, 0.7f, 0.9f + World.CosmeticRandom.Range(0f, 0.2f));

    private void OnMonsterDeath(OnMonsterDeath e) => Audio.Play(SoundBank.Death, 0.8f);

    private void OnHealthChanged(int current, int change)
    {
        if (change < 0) Audio.Play(SoundBank.HeartLost);
    }

    private void OnRubiesChanged(int current, int change)
    {
        if (change > 0) Audio.Play(SoundBank.Ruby, 0.6f);
    }
}
