/*
 * Runs the fight as one component whose arrays are all indexed by slot. Start sizes them from the
 * setup and fills every slot, so Content, Setup and the CombatStats service must be in place
 * before it runs. Each Update first settles deaths and respawns, then turns elapsed time into
 * throws, which go through the same pool as the monsters.
 */
using System.Numerics;
using Engine;

namespace Bench.Combat;

/// <summary>Keeps the combat going: places the monsters, brings dead ones back from the pool after a pause, and
/// throws weapons at the living at a steady rate, each slot in turn.</summary>
public sealed class CombatDirector : Component
{
    private const float RespawnDelay = 0.5f;

    private GameObject?[] _monsters = [];
    // a dead monster's copy may come back from the pool for another slot: a slot's monster is its own life of a copy
    private int[] _lives = [];
    private float[] _goneFor = [];
    private bool[] _counted = [];
    private float _throwCarry;
    private int _throws;
    private int _nextSlot;
    private CombatStats _stats = null!;

    public CombatContent Content { get; set; } = null!;
    public CombatSetup Setup { get; set; } = new();

    protected internal override void Start()
    {
        _stats = World.GetService<CombatStats>()!;
        _monsters = new GameObject?[Setup.Monsters];
        _goneFor = new float[Setup.Monsters];
        _counted = new bool[Setup.Monsters];
        _lives = new int[Setup.Monsters];
        for (var i = 0; i < _monsters.Length; i++) Spawn(i);
    }

    private void Spawn(int slot)
    {
        var monster = World.Pool.Spawn(Content.MonsterFor(slot), Setup.Slot(slot), Engine.Maths.Quat.Euler(new Vector3(0, 180, 0)));
        _monsters[slot] = monster;
        _lives[slot] = World.Pool.SpawnGeneration(monster);
        _goneFor[slot] = 0;
        _counted[slot] = false;
        _stats.Spawns++;
        Content.OnSpawned(monster, _stats);
    }

    /// <summary>
    /// The copy must be spawned and still have the generation noted at its spawn; if the pool has
    /// reissued it to another slot, the numbers differ and this slot counts as empty.
    /// </summary>
    private bool Present(int slot) => _monsters[slot] is { } m && World.Pool.IsSpawned(m) && World.Pool.SpawnGeneration(m) == _lives[slot];

    private bool Living(int slot) => Present(slot) && Content.IsAlive(_monsters[slot]!);

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < _monsters.Length; i++)
        {
            if (Living(i)) continue;
            // A slot can stay without a living monster for many frames; the flag counts that death
            // once, until Spawn clears it.
            if (!_counted[i])
            {
                _counted[i] = true;
                _stats.Deaths++;
            }
            // The respawn delay starts only when the dead copy has left, not at the moment of
            // death.
            if (Present(i)) continue;
            _goneFor[i] += dt;
            if (_goneFor[i] >= RespawnDelay) Spawn(i);
        }
        _throwCarry += dt * Setup.ThrowsPerSecond;
        // At 10 throws a second, a 0.25 s frame adds 2.5: two throws happen now and 0.5 carries
        // over.
        while (_throwCarry >= 1f)
        {
            _throwCarry -= 1f;
            ThrowOne();
        }
    }

    private void ThrowOne()
    {
        // Tries each slot at most once; if none can be aimed at, the throw is dropped, since its
        // share of the carry is already spent.
        for (var tries = 0; tries < _monsters.Length; tries++)
        {
            var slot = _nextSlot;
            _nextSlot = (_nextSlot + 1) % _monsters.Length;
            if (!Living(slot) || !Content.IsReady(_monsters[slot]!)) continue;
            var target = Content.AimPoint(_monsters[slot]!, _throws).Position;
            var weapon = World.Pool.Spawn(Content.WeaponFor(_throws), CombatScene.ThrowOrigin, Quaternion.Identity);
            Content.Throw(weapon, CombatScene.ThrowOrigin, target);
            _throws++;
            _stats.Throws++;
            return;
        }
    }
}
