using Engine;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Places the run's monsters along the corridors (none in the first, the boss spawner's in the last) and
/// keeps the monsters of the current combat, announcing its end when the last of them has died.</summary>
public sealed class DungeonMonsterManager : SceneSingleton<DungeonMonsterManager>
{
    internal Transform? _bossManagersTransform;
    internal Transform? _monstersManagersTransform;

    private IMonsterSpawner? _monsterSpawner;
    private IMonsterSpawner? _bossSpawner;
    private readonly List<Monster> _combatingMonsters = new();

    /// <summary>The monsters of the current combat; empty between combats.</summary>
    public IReadOnlyList<Monster> CombatingMonsters => _combatingMonsters;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        this.ListenWhileEnabled<OnCombatStarted>(OnPlayerCombat);
        this.ListenWhileEnabled<OnMonsterDeath>(OnMonsterDead);
    }

    protected override void OnEnable()
    {
        _bossSpawner = _bossManagersTransform?.GameObject.GetComponent<IMonsterSpawner>();
        _monsterSpawner = _monstersManagersTransform?.GameObject.GetComponent<IMonsterSpawner>();
    }

    /// <summary>Called once per run, right after the level has been generated, with the corridors in walking order.</summary>
    public void SpawnMonstersAtLevel(List<Corridor> level)
    {
        var corridors = new List<Corridor>(level);
        corridors.RemoveAt(0);
        for (var i = 0; i < corridors.Count; i++)
        {
            var spawner = i == corridors.Count - 1 ? _bossSpawner : _monsterSpawner;
            if (spawner == null) throw new InvalidOperationException($"DungeonMonsterManager on '{Name}' has no {(i == corridors.Count - 1 ? "boss" : "monster")} spawner authored");
            spawner.SpawnMonsters(corridors[i]);
        }
    }

    private void OnPlayerCombat(OnCombatStarted e)
    {
        if (!_combatingMonsters.Contains(e.Monster)) _combatingMonsters.Add(e.Monster);
    }

    private void OnMonsterDead(OnMonsterDeath e)
    {
        if (!_combatingMonsters.Remove(e.Monster)) return;
        if (_combatingMonsters.Count == 0) EventManager.Of(World).Raise(new OnCombatEnded(e.Monster));
    }
}
