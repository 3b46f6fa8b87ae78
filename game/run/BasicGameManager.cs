using Engine;
using Game.Code.Patterns;

namespace Game.Code.Gameplay.GameManagers;

/// <summary>Base of the mode scenes' game managers: decides the run exactly once and reacts to monster deaths.</summary>
public abstract class BasicGameManager : Component
{
    protected bool _gameIsOver;

    /// <summary>Whether the run has been decided; never cleared (a new run is a new scene).</summary>
    public bool IsGameOver => _gameIsOver;

    protected override void OnEnable()
    {
        EventManager.Of(World).AddListener<OnPlayerDeath>(OnPlayerDied);
        EventManager.Of(World).AddListener<OnMonsterDeath>(OnMonsterDeath);
    }

    protected override void OnDisable()
    {
        EventManager.Of(World).RemoveListener<OnPlayerDeath>(OnPlayerDied);
        EventManager.Of(World).RemoveListener<OnMonsterDeath>(OnMonsterDeath);
    }

    /// <summary>Callers check <see cref="_gameIsOver"/> first, so a run raises <see cref="OnGameOver"/> once.</summary>
    protected virtual void GameOver(bool isWin)
    {
        _gameIsOver = true;
        EventManager.Of(World).Raise(new OnGameOver(isWin));
    }

    protected virtual void OnMonsterDeath(OnMonsterDeath e)
    {
    }

    private void OnPlayerDied(OnPlayerDeath e)
    {
        if (!_gameIsOver) GameOver(false);
    }
}
