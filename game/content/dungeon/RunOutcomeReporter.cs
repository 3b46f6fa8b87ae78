using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;

namespace Game.Content.Dungeon;

/// <summary>Records the decided run in the world's <see cref="RunOutcome"/>, which a headless run polls to stop. Each
/// run (a restart too) starts undecided: the outcome of the one before does not carry over.</summary>
public sealed class RunOutcomeReporter : Component
{
    private readonly RunOutcome _outcome = new();

    protected override void Awake()
    {
        World.SetService(_outcome);
        this.ListenWhileEnabled<OnGameOver>(OnGameOver);
    }

    private void OnGameOver(OnGameOver e) => _outcome.Decide(e.IsWin);
}
