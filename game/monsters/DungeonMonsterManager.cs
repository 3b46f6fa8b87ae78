using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Places the run's monsters along the corridors and keeps the current combat.</summary>
/// <remarks>Until the monster set is built it places none, so a run is won by walking the whole level.</remarks>
public sealed class DungeonMonsterManager : SceneSingleton<DungeonMonsterManager>
{
    /// <summary>Called once per run, right after the level has been generated, with the corridors in walking order.</summary>
    public void SpawnMonstersAtLevel(List<Corridor> level)
    {
    }
}
