using Engine;
using Engine.BehaviourTrees;
using Engine.Tweening;

namespace Game.Code.Gameplay.AI;

/// <summary>Flies the monster through its waypoints, pausing a random while after each, and optionally back to where
/// it started. The flight, once started, runs to its end even if the tree is switched off.</summary>
public sealed class FlyAround : ActionTask
{
    internal Transform[] _targets = [];
    internal float _movementDuration = 1f;
    internal Ease _ease = Ease.InOutSine;
    internal float _minimumDelay;
    internal float _maxiumDelay;
    internal bool _returnToOriginalPosition = true;

    private Monster? _monster;
    private System.Numerics.Vector3 _originalPosition;
    // a handle, not the sequence: the sequence and its moves go back to the engine for the next flight once killed
    private TweenHandle _flight;

    public override void OnAwake()
    {
        _monster = GameObject.GetComponent<Monster>();
        if (_monster != null) _monster.OnDeath += OnMonsterDeath;
    }

    public override void OnStart()
    {
        var root = Transform;
        _originalPosition = root.Position;
        // the last flight was made without automatic removal; it is released before the next one
        _flight.Kill();
        var sequence = World.Tweens.Sequence();
        sequence.Pause();
        foreach (var target in _targets)
        {
            target.SetParent(null, worldPositionStays: true);
            sequence.Append(root.TweenMove(target.Position, _movementDuration).SetEase(_ease).SetRecyclable());
            sequence.AppendInterval(World.Random.Range(_minimumDelay, _maxiumDelay));
        }
        if (_returnToOriginalPosition) sequence.Append(root.TweenMove(_originalPosition, _movementDuration).SetEase(_ease).SetRecyclable());
        sequence.SetTarget(GameObject).SetRecyclable();
        _flight = sequence.Handle;
        sequence.Play();
    }

    public override BehaviourStatus OnUpdate() => _flight.IsPlaying ? BehaviourStatus.Running : BehaviourStatus.Success;

    private void OnMonsterDeath(Monster monster)
    {
        monster.OnDeath -= OnMonsterDeath;
        // the waypoints leave the scene with the monster
        foreach (var target in _targets)
            if (!target.GameObject.IsDestroyed) target.SetParent(monster.Transform, worldPositionStays: true);
    }
}
