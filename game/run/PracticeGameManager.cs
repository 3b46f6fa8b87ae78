using Engine;
using Game.Code.Gameplay.GameManagers;

namespace Game.Code.Gameplay.GameManagers.GameManagers;

/// <summary>Runs practice: one monster at a time at the practice slot, the next one two seconds after each death.
/// There is no walk and no win; practice ends only with a loss.</summary>
public sealed class PracticeGameManager : BasicGameManager
{
    private const float NEXT_MONSTER_DELAY = 2f;

    internal Transform? _enemySpawnTransform;

    private IMonsterSpawner? _monsterSpawner;

    /// <summary>Bound to the lose screen's buttons.</summary>
    public void Restart() => World.Scenes.Load(World.Scenes.ActiveSceneName);

    public void BackToMenu() => World.Scenes.Load("MainMenu");

    protected override void Start()
    {
        _monsterSpawner = _enemySpawnTransform?.GameObject.GetComponent<IMonsterSpawner>()
                          ?? throw new InvalidOperationException($"PracticeGameManager on '{Name}' finds no monster spawner");
        SpawnMonster();
    }

    protected override void OnMonsterDeath(OnMonsterDeath e)
    {
        base.OnMonsterDeath(e);
        World.Routines.Delay(this, NEXT_MONSTER_DELAY, SpawnMonster);
    }

    private void SpawnMonster() => _monsterSpawner?.SpawnMonsters(null);
}
