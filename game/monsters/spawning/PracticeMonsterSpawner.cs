using Engine;
using Game.Code.Gameplay.LevelGenerator;

namespace Game.Code.Gameplay;

/// <summary>The practice scene's spawner: one monster at a fixed slot, which rises at once instead of waiting for
/// its combat.</summary>
public sealed class PracticeMonsterSpawner : Component, IMonsterSpawner
{
    private const float ENTER_DELAY = 0.1f;

    internal Transform? _monsterSlot;

    private IMonsterPicker? _picker;

    public event Action<List<Monster>>? OnSpawn;

    protected override void Awake() => _picker = GetComponent<IMonsterPicker>();

    /// <summary>The corridor is ignored: the monster always stands at the slot.</summary>
    public void SpawnMonsters(Corridor? corridor)
    {
        var picker = _picker ?? throw new InvalidOperationException($"PracticeMonsterSpawner on '{Name}' has no monster picker on its object");
        var slot = _monsterSlot ?? throw new InvalidOperationException($"PracticeMonsterSpawner on '{Name}' has no slot authored");
        var copy = World.Instantiate(picker.PickMonster());
        copy.Transform.SetPositionAndRotation(slot.Position, slot.Rotation);
        World.Routines.Delay(copy, ENTER_DELAY, () => copy.GetComponentInChildren<MonsterVisual>()?.Enter());
        OnSpawn?.Invoke([copy.GetComponent<Monster>()!]);
    }
}
