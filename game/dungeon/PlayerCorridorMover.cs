using System.Numerics;
using Engine;
using Engine.Scheduling;
using Engine.Tweening;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Walks the player along the level's corridors in order: eases into and out of walking, turns through each
/// corner, stops for combats and walks on a little after one ends. Counts the distance walked.</summary>
/// <remarks>The speed is in corridors per second, so a long corridor is walked faster than a short one. The walking
/// routine keeps running at speed zero; only the speed factor changes when the walk stops or starts.</remarks>
public sealed class PlayerCorridorMover : Component
{
    internal float _accelerationTime = 0.2f;
    internal float _movingSpeed = 3f;
    internal float _turningDistance = 2f;
    internal float _startMovingDelay = 1.5f;

    private readonly Queue<Corridor> _corridorPath = new();
    private Corridor? _currentCorridor;
    private Corridor? _nextCorridor;
    private float _interpolationValue;
    private float _overallPassedDistance;
    private float _currentCorridorPassedDistance;
    private int _corridorNumber;
    private float _accelerationValue;
    private bool _runIsOver;

    /// <summary>World distance walked since the run began (each corridor's last-frame overshoot included).</summary>
    public float OverallPassedDistance => _overallPassedDistance;

    /// <summary>Speed factor from 0 (standing) to 1 (full speed).</summary>
    public float AccelerationValue => _accelerationValue;

    /// <summary>The corridor being walked, or none between corridors and after the walk.</summary>
    public Corridor? CurrentCorridor => _currentCorridor;

    public void Init(List<Corridor> corridorPath)
    {
        foreach (var corridor in corridorPath) _corridorPath.Enqueue(corridor);
    }

    public void InitializeWalking()
    {
        StartRoutine(Walk());
        StartMoving();
    }

    public void StopMoving()
    {
        World.Tweens.Kill(this);
        World.Tweens.To(() => _accelerationValue, v => _accelerationValue = v, 0f, _accelerationTime)
            .SetEase(Ease.OutQuad).SetId(this).SetTarget(this);
        EventManager.Of(World).Raise(new OnPlayerWalkingStateChange(false));
    }

    /// <summary>Stops the walk for the rest of the run: restarts still scheduled by ended combats are dropped.</summary>
    public void StopForGood()
    {
        _runIsOver = true;
        StopMoving();
    }

    private void StartMoving()
    {
        World.Tweens.Kill(this);
        World.Tweens.To(() => _accelerationValue, v => _accelerationValue = v, 1f, _accelerationTime)
            .SetEase(Ease.InQuad).SetId(this).SetTarget(this);
        EventManager.Of(World).Raise(new OnPlayerWalkingStateChange(true));
    }

    protected override void OnEnable()
    {
        EventManager.Of(World).AddListener<OnCombatStarted>(OnPlayerCombat);
        EventManager.Of(World).AddListener<OnCombatEnded>(OnCombatEnded);
    }

    protected override void OnDisable()
    {
        EventManager.Of(World).RemoveListener<OnCombatStarted>(OnPlayerCombat);
        EventManager.Of(World).RemoveListener<OnCombatEnded>(OnCombatEnded);
    }

    private void OnPlayerCombat(OnCombatStarted e) => StopMoving();

    private void OnCombatEnded(OnCombatEnded e) => World.Routines.Delay(this, _startMovingDelay, RestartAfterCombat);

    private void RestartAfterCombat()
    {
        // a combat that ended just before the run was decided must not walk a dead (or winning) player on
        if (_runIsOver) return;
        StartMoving();
    }

    private IEnumerator<Wait> Walk()
    {
        if (_corridorPath.Count == 0) yield break;
        EnterNextCorridor();
        while (true)
        {
            while (_interpolationValue >= 1f)
            {
                _currentCorridor = null;
                if (_corridorPath.Count == 0) yield break;
                EnterNextCorridor();
            }
            Move(_currentCorridor!);
            yield return Wait.Next;
        }
    }

    private void Move(Corridor corridor)
    {
        var delta = World.Time.DeltaTime * _movingSpeed * _accelerationValue;
        _interpolationValue += delta;
        Transform.Position = Vector3.Lerp(corridor.Start, corridor.End, Math.Clamp(_interpolationValue, 0f, 1f));

        var length = Vector3.Distance(corridor.Start, corridor.End);
        _overallPassedDistance += length * delta;
        _currentCorridorPassedDistance += length * delta;
        var left = length - _currentCorridorPassedDistance;

        if (left < _turningDistance && _nextCorridor != null)
        {
            var t = Math.Clamp(1f - left / _turningDistance, 0f, 1f);
            Transform.Forward = Vector3.Lerp(corridor.WorldDirection, _nextCorridor.WorldDirection, t);
        }
    }

    private void EnterNextCorridor()
    {
        if (_currentCorridor != null) return;
        _currentCorridor = _corridorPath.Dequeue();
        _nextCorridor = _corridorPath.Count > 0 ? _corridorPath.Peek() : null;
        EventManager.Of(World).Raise(new OnPlayerReachedCorridor(_currentCorridor));
        _interpolationValue = 0f;
        _currentCorridorPassedDistance = 0f;
        if (_corridorNumber == 0) Transform.Forward = _currentCorridor.WorldDirection;
        _corridorNumber++;
    }
}
