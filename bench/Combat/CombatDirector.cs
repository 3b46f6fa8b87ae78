using System.Numerics;
using Engine;

namespace Bench.Combat;

/// <summary>Keeps the combat going: places the monsters, brings dead ones back from the pool after a pause, and
/// throws weapons at them at a steady rate.</summary>
public sealed class CombatDirector : Component
{
    private const float RespawnDelay = 0.5f;

    private static readonly Vector3[] Slots =
    [
        new(-3.2f, 0, 4f), new(-1.6f, 0, 5.5f), new(0, 0, 4.5f), new(1.6f, 0, 5.5f), new(3.2f, 0, 4f),
    ];

    private readonly GameObject?[] _monsters = new GameObject?[CombatScene.Monsters];
    private readonly float[] _deadFor = new float[CombatScene.Monsters];
    private float _throwCarry;
    private int _throws;
    private CombatStats _stats = null!;

    public CombatContent Content { get; set; } = null!;

    protected internal override void Start()
    {
        _stats = World.GetService<CombatStats>()!;
        for (var i = 0; i < _monsters.Length; i++) Spawn(i);
    }

    private void Spawn(int slot)
    {
        _monsters[slot] = World.Pool.Spawn(Content.Monster, Slots[slot], Engine.Maths.Quat.Euler(new Vector3(0, 180, 0)));
        _deadFor[slot] = 0;
        _stats.Spawns++;
    }

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < _monsters.Length; i++)
        {
            if (_monsters[i] is { } m && World.Pool.IsSpawned(m)) continue;
            if (_deadFor[i] == 0) _stats.Deaths++;
            _deadFor[i] += dt;
            if (_deadFor[i] >= RespawnDelay) Spawn(i);
        }
        _throwCarry += dt * CombatScene.ThrowsPerSecond;
        while (_throwCarry >= 1f)
        {
            _throwCarry -= 1f;
            ThrowOne();
        }
    }

    private void ThrowOne()
    {
        var slot = _throws % _monsters.Length;
        if (_monsters[slot] is not { } monster || !World.Pool.IsSpawned(monster)) return;
        var target = Content.AimPoint(monster, _throws).Position;
        _throws++;
        var weapon = World.Pool.Spawn(Content.Weapon, CombatScene.ThrowOrigin, Quaternion.Identity);
        Content.Throw(weapon, CombatScene.ThrowOrigin, target);
        _stats.Throws++;
    }
}
