using Engine;
using Game.Code.Gameplay;
using Game.Code.Patterns;

namespace Game.Content.Dungeon;

/// <summary>Records the decided run in the world's <see cref="RunOutcome"/>, which a headless run polls to stop.</summary>
public sealed class RunOutcomeReporter : Component
{
    protected override void OnEnable() => EventManager.Instance.AddListener<OnGameOver>(OnGameOver);

    protected override void OnDisable() => EventManager.Instance.RemoveListener<OnGameOver>(OnGameOver);

    private void OnGameOver(OnGameOver e) => World.GetOrAddService(static _ => new RunOutcome()).Decide(e.IsWin);
}
