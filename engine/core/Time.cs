namespace Engine;

/// <summary>The world's clocks: scaled frame time, the fixed physics step and the frame counter.</summary>
public sealed class Time
{
    private float _deltaTime;

    /// <summary>Seconds of game time this frame (scaled, zero while the world is paused); inside a physics step it
    /// reads the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds of real time this frame, not scaled, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started (the start of the current physics step inside one).</summary>
    public float GameTime => (float)GameTimeAsDouble;

    /// <summary><see cref="GameTime"/> at full precision: a float clock rounds a 1/60 s frame visibly after 18 hours,
    /// so the engine keeps its clocks and schedules in doubles.</summary>
    public double GameTimeAsDouble => InFixedStep ? _fixedTime : _gameTime;
    private double _gameTime;

    public float UnscaledTime => (float)_unscaledTime;
    private double _unscaledTime;

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime => (float)_fixedTime;
    private double _fixedTime;

    /// <summary>How far this frame's game time lies past the end of the last physics step, as a share of a step (0 to
    /// 1): what the drawing weighs the last step's motion by (<see cref="Engine.Rendering.DrawnPoses"/>).</summary>
    public float StepFraction => Math.Clamp((float)((_gameTime - _fixedTime) / FixedDeltaTime), 0f, 1f);

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game time advances by, so a stall does not run hundreds of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale is never negative") : value;
    }
    private float _timeScale = 1f;

    /// <summary>Frames completed since the world started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Wanted frames per second, -1 for the host's default, or <see cref="MonitorFrameRate"/>; read by the
    /// window host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>A <see cref="TargetFrameRate"/> that asks for the refresh rate of the monitor the window is on (the
    /// host's default where the monitor does not say).</summary>
    public const int MonitorFrameRate = -2;

    public bool InFixedStep { get; internal set; }

    /// <summary>While set, game time stands still: no physics steps, no scaled routines, tweens or frame time. Real
    /// time goes on, so what must move during a pause (its overlay) runs on <see cref="UnscaledDeltaTime"/>. Set
    /// through <see cref="World.SetPaused"/> and <see cref="World.SetGamePaused"/>.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>True while a frame runs; calls scheduled between frames belong to the next frame.</summary>
    internal bool InsideFrame { get; private set; }

    /// <summary>Index of the next frame that has not started yet.</summary>
    internal int NextFrameIndex => InsideFrame ? FrameCount + 1 : FrameCount;

    /// <summary>Physics steps begun (counts the current one), so a routine can tell "this step" from "the next".</summary>
    internal int FixedStepsBegun { get; private set; }

    internal void BeginFrame(double unscaledDeltaTime)
    {
        InsideFrame = true;
        var unscaled = Math.Clamp(unscaledDeltaTime, 0.0, MaximumDeltaTime);
        var scaled = IsPaused ? 0.0 : unscaled * _timeScale;
        UnscaledDeltaTime = (float)unscaled;
        _deltaTime = (float)scaled;
        _unscaledTime += unscaled;
        _gameTime += scaled;
    }

    /// <summary>True while another physics step is due; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        // tolerance keeps rounding drift from skipping a step at exactly matching frame rates
        if (_fixedTime + FixedDeltaTime > _gameTime + 1e-5) return false;
        _fixedTime += FixedDeltaTime;
        FixedStepsBegun++;
        return true;
    }

    /// <summary>Sets every clock to <paramref name="seconds"/>, as if the world had run that long; for long-run tests.</summary>
    internal void StartAt(double seconds)
    {
        _gameTime = seconds;
        _unscaledTime = seconds;
        _fixedTime = seconds;
    }

    /// <summary>The clocks between two frames, for a clip of the run about to begin.</summary>
    internal Replay.ClipClocks Clocks => new(_gameTime, _unscaledTime, _fixedTime, FrameCount);

    /// <summary>Sets the clocks to where a clip's run began, before a fresh world's first frame.</summary>
    internal void Restore(Replay.ClipClocks clocks)
    {
        _gameTime = clocks.GameTime;
        _unscaledTime = clocks.UnscaledTime;
        _fixedTime = clocks.FixedTime;
        FrameCount = clocks.FrameCount;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InsideFrame = false;
    }
}
