using Game.Code.Gameplay.LevelGenerator;

namespace Game.Code.Gameplay;

/// <summary>Puts monsters into the world: in or around a corridor, or, given none, wherever the spawner stands.</summary>
public interface IMonsterSpawner
{
    /// <summary>Told the monsters that one <see cref="SpawnMonsters"/> call created (possibly none).</summary>
    event Action<List<Monster>>? OnSpawn;

    void SpawnMonsters(Corridor? corridor);
}
