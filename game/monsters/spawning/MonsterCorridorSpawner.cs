using System.Numerics;
using Engine;
using Game.Code.Gameplay.LevelGenerator;

namespace Game.Code.Gameplay;

/// <summary>Base of the spawners that stand monsters in a corridor, facing the player who comes along it.</summary>
public abstract class MonsterCorridorSpawner : Component, IMonsterSpawner
{
    public event Action<List<Monster>>? OnSpawn;

    public abstract void SpawnMonsters(Corridor? corridor);

    /// <summary>A plain copy of <paramref name="template"/> at <paramref name="position"/>, facing back along the
    /// corridor and hung under its scene object, so it is switched on and off with the corridor.</summary>
    public Monster SpawnMonster(Prefab template, Vector3 position, Corridor corridor)
    {
        var copy = World.Instantiate(template);
        var transform = copy.Transform;
        transform.Position = position;
        transform.Rotation = Quaternion.Identity;
        transform.Position = position;
        transform.Forward = -corridor.WorldDirection;
        transform.SetParent(corridor.Transform, worldPositionStays: true);
        return copy.GetComponent<Monster>()
               ?? throw new InvalidOperationException($"the monster template '{template.Name}' has no Monster on its root");
    }

    protected void RaiseOnSpawn(List<Monster> monsters) => OnSpawn?.Invoke(monsters);

    protected IMonsterPicker FindPicker() =>
        GetComponent<IMonsterPicker>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has no monster picker on its object");
}
