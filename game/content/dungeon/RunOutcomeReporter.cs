using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Weapons;

namespace Game.Content.Dungeon;

/// <summary>Records the decided run in the world's <see cref="RunOutcome"/>, which a headless run polls to stop, and
/// counts the run's throws in its <see cref="ThrowCount"/>. Each run (a restart too) starts undecided and uncounted:
/// nothing of the one before carries over.</summary>
public sealed class RunOutcomeReporter : Component
{
    private readonly RunOutcome _outcome = new();
    private readonly ThrowCount _throws = new();

    protected override void Awake()
    {
        World.SetService(_outcome);
        World.SetService(_throws);
        this.ListenWhileEnabled<OnGameOver>(OnGameOver);
        this.ListenWhileEnabled<OnWeaponThrown>(OnWeaponThrown);
    }

    private void OnGameOver(OnGameOver e) => _outcome.Decide(e.IsWin);

    private void OnWeaponThrown(OnWeaponThrown e) => _throws.Add();
}
