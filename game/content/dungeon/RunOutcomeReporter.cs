using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;

namespace Game.Content.Dungeon;

/// <summary>Records the decided run in the world's <see cref="RunOutcome"/>, which a headless run polls to stop, and
/// counts the monsters killed in the world's <see cref="RunStatistics"/>.</summary>
public sealed class RunOutcomeReporter : Component
{
    protected override void Awake()
    {
        this.ListenWhileEnabled<OnGameOver>(OnGameOver);
        this.ListenWhileEnabled<OnMonsterDeath>(OnMonsterDeath);
    }

    private void OnGameOver(OnGameOver e) => World.GetOrAddService(static _ => new RunOutcome()).Decide(e.IsWin);

    private void OnMonsterDeath(OnMonsterDeath e) => World.GetOrAddService(static _ => new RunStatistics()).CountKill();
}
