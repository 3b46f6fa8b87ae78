using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Weapons;

namespace Game.Content.Dungeon;

/// <summary>Records the decided run in the world's <see cref="RunOutcome"/>, which a headless run polls to stop, and
/// counts the run's throws in its <see cref="ThrowCount"/>.</summary>
public sealed class RunOutcomeReporter : Component
{
    protected override void OnEnable()
    {
        EventManager.Instance.AddListener<OnGameOver>(OnGameOver);
        EventManager.Instance.AddListener<OnWeaponThrown>(OnWeaponThrown);
    }

    protected override void OnDisable()
    {
        EventManager.Instance.RemoveListener<OnGameOver>(OnGameOver);
        EventManager.Instance.RemoveListener<OnWeaponThrown>(OnWeaponThrown);
    }

    private void OnGameOver(OnGameOver e) => World.GetOrAddService(static _ => new RunOutcome()).Decide(e.IsWin);

    private void OnWeaponThrown(OnWeaponThrown e) => World.GetOrAddService(static _ => new ThrowCount()).Add();
}
