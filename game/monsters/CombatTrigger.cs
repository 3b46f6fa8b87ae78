using Engine;
using Engine.Physics;
using Game.Code.Global;

namespace Game.Code.Gameplay;

/// <summary>The volume a little ahead of a monster: the player walking into it starts that monster's combat and pulls
/// in the idle monsters close by. It works once per life of its monster and not at all after its death.</summary>
public sealed class CombatTrigger : Component, ITriggerEnterHandler
{
    private const float NEIGHBOUR_RADIUS = 5f;

    private Monster? _monster;
    private readonly List<Collider> _neighbourColliders = new();
    private readonly List<Monster> _neighbours = new();
    // the handlers, made once: subscribing on every enable and letting go on every disable then builds nothing
    private Action<Monster>? _onDeath;
    private Action? _onStartedCombat;

    protected override void Awake()
    {
        _monster = GetComponentInParent<Monster>(includeInactive: true);
        _onDeath = OnMonsterDeath;
        _onStartedCombat = OnMonsterStartedCombat;
        BindWhileEnabled(Subscribe, Unsubscribe);
    }

    private void Subscribe()
    {
        if (_monster == null) return;
        _monster.OnDeath += _onDeath;
        _monster.OnStartedCombat += _onStartedCombat;
    }

    private void Unsubscribe()
    {
        if (_monster == null) return;
        _monster.OnDeath -= _onDeath;
        _monster.OnStartedCombat -= _onStartedCombat;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_monster == null || !IsActiveAndEnabled || other.GameObject.Layer != Layer.Player) return;
        var monster = _monster;
        monster.StartCombat();
        PullInNeighbours(monster);
    }

    private void PullInNeighbours(Monster monster)
    {
        PhysicsWorld.Of(World).OverlapSphere(monster.Transform.Position, NEIGHBOUR_RADIUS, _neighbourColliders, Layer.Monster.ToMask());
        _neighbours.Clear();
        foreach (var collider in _neighbourColliders)
        {
            var neighbour = collider.GetComponentInParent<Monster>();
            if (neighbour != null && !_neighbours.Contains(neighbour)) _neighbours.Add(neighbour);
        }
        _neighbourColliders.Clear();
        foreach (var neighbour in _neighbours)
            if (!neighbour.IsInCombat) neighbour.StartCombat();
        _neighbours.Clear();
    }

    private void OnMonsterDeath(Monster monster) => GameObject.SetActive(false);

    private void OnMonsterStartedCombat() => GameObject.SetActive(false);
}
