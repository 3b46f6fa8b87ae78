namespace Engine.BehaviourTrees;

/// <summary>Waits for seconds of game time, then succeeds: on the first tick at which that much time has passed
/// since the tick it started on. With a range, each start draws its length from the world's random source.</summary>
public sealed class WaitSeconds : ActionTask
{
    // the frame deltas are single precision: the sum may fall a hair short of an exact second at some rates
    private const double TOLERANCE = 1e-6;

    private readonly float _minimum;
    private readonly float _maximum;
    private double _elapsed;
    private bool _firstTick;

    public WaitSeconds(float seconds) : this(seconds, seconds) { }

    public WaitSeconds(float minimumSeconds, float maximumSeconds)
    {
        _minimum = Math.Max(0f, Math.Min(minimumSeconds, maximumSeconds));
        _maximum = Math.Max(0f, Math.Max(minimumSeconds, maximumSeconds));
    }

    /// <summary>Length of the current (or last) wait.</summary>
    public float Duration { get; private set; }

    public override void OnStart()
    {
        Duration = _minimum == _maximum ? _minimum : World.Random.Range(_minimum, _maximum);
        _elapsed = 0;
        _firstTick = true;
    }

    public override BehaviourStatus OnUpdate()
    {
        // the frame the wait starts on counts from its start, so its own delta is not waited
        if (_firstTick) _firstTick = false;
        else _elapsed += World.Time.DeltaTime;
        return _elapsed + TOLERANCE >= Duration ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
