using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Setup;

namespace Game.Components;

/// <summary>Records the decided run in the world's <see cref="RunOutcome"/>, which a headless run polls to stop, and
/// counts the run's throws and kills in its <see cref="RunStatistics"/>. Each run (a restart too) starts undecided and
/// uncounted: nothing of the one before carries over.</summary>
public sealed class RunOutcomeReporter : Component
{
    private readonly RunOutcome _outcome = new();
    private readonly RunStatistics _statistics = new();

    protected override void Awake()
    {
        World.SetService(_outcome);
        World.SetService(_statistics);
        this.ListenWhileEnabled<OnGameOver>(OnGameOver);
        this.ListenWhileEnabled<OnWeaponThrown>(OnWeaponThrown);
        this.ListenWhileEnabled<OnMonsterDeath>(OnMonsterDeath);
    }

    private void OnGameOver(OnGameOver e) => _outcome.Decide(e.IsWin);

    private void OnWeaponThrown(OnWeaponThrown e) => _statistics.CountThrow();

    private void OnMonsterDeath(OnMonsterDeath e) => _statistics.CountKill();
}
