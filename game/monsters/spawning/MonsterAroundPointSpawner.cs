/*
 * Makes one monster per call from the template its picker chooses, places it, and only then tells
 * the listeners, who receive a list of one.
 */
using System.Numerics;
using Engine;
using Game.Code.Gameplay.LevelGenerator;

namespace Game.Code.Gameplay;

/// <summary>Places one monster near a slot, at a random distance of at most <see cref="_offsetFromPointMax"/>.</summary>
public sealed class MonsterAroundPointSpawner : Component, IMonsterSpawner
{
    internal Transform? _monsterSlot;
    internal float _offsetFromPointMax = 1f;

    private IMonsterPicker? _picker;

    public event Action<List<Monster>>? OnSpawn;

    protected override void Awake() => _picker = GetComponent<IMonsterPicker>();

    public void SpawnMonsters(Corridor? corridor)
    {
        // Both checks come before the copy is made, so a missing picker or slot leaves no stray
        // monster behind.
        var picker = _picker ?? throw new InvalidOperationException($"MonsterAroundPointSpawner on '{Name}' has no monster picker on its object");
        var slot = _monsterSlot ?? throw new InvalidOperationException($"MonsterAroundPointSpawner on '{Name}' has no slot authored");
        var copy = World.Instantiate(picker.PickMonster());
        var c = World.Random.InsideUnitCircle();
        var r = World.Random.Range(0f, _offsetFromPointMax);
        // The point in the circle is scaled by r: (0.6, 0) with r = 0.5 lands 0.3 from the slot
        // along X, at the slot's height.
        copy.Transform.Position = slot.Position + new Vector3(c.X, 0f, c.Y) * r;
        copy.Transform.Rotation = slot.Rotation;
        OnSpawn?.Invoke([copy.GetComponent<Monster>()!]);
    }
}
