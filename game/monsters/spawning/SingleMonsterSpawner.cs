using System.Numerics;
using Game.Code.Gameplay.LevelGenerator;

namespace Game.Code.Gameplay;

/// <summary>Stands one monster somewhere in the far part of a corridor (the boss spawner of the last corridor).</summary>
public sealed class SingleMonsterSpawner : MonsterCorridorSpawner
{
    internal float _normalizedSpawnStart = 0.75f;

    private IMonsterPicker? _picker;

    protected override void Awake() => _picker = GetComponent<IMonsterPicker>();

    public override void SpawnMonsters(Corridor? corridor)
    {
        var monsters = new List<Monster>();
        if (corridor != null)
        {
            var from = Vector3.Lerp(corridor.Start, corridor.End, _normalizedSpawnStart);
            var position = Vector3.Lerp(from, corridor.End, World.Random.Value);
            monsters.Add(SpawnMonster((_picker ?? FindPicker()).PickMonster(), position, corridor));
        }
        RaiseOnSpawn(monsters);
    }
}
