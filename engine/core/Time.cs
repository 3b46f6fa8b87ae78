namespace Engine;

/// <summary>The world's clocks: scaled frame time, the fixed physics step and the frame counter.</summary>
public sealed class Time
{
    private float _deltaTime;

    /// <summary>Seconds of game time this frame (scaled); inside a physics step it reads the step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds of real time this frame, not scaled, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the world started (the start of the current physics step inside one).</summary>
    public float GameTime => InFixedStep ? FixedTime : _gameTime;
    private float _gameTime;

    public float UnscaledTime { get; private set; }

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime { get; private set; }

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

    /// <summary>Wanted frames per second, or -1 for the host's default; read by the window host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; internal set; }

    /// <summary>True while a frame runs; calls scheduled between frames belong to the next frame.</summary>
    internal bool InsideFrame { get; private set; }

    /// <summary>Index of the next frame that has not started yet.</summary>
    internal int NextFrameIndex => InsideFrame ? FrameCount + 1 : FrameCount;

    /// <summary>Physics steps begun (counts the current one), so a routine can tell "this step" from "the next".</summary>
    internal int FixedStepsBegun { get; private set; }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        InsideFrame = true;
        UnscaledDeltaTime = Math.Clamp(unscaledDeltaTime, 0f, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        _deltaTime = UnscaledDeltaTime * _timeScale;
        _gameTime += _deltaTime;
    }

    /// <summary>True while another physics step is due; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        // tolerance keeps float drift from skipping a step at exactly matching frame rates
        if (FixedTime + FixedDeltaTime > _gameTime + 1e-5f) return false;
        FixedTime += FixedDeltaTime;
        FixedStepsBegun++;
        return true;
    }

    internal void EndFrame()
    {
        FrameCount++;
        InsideFrame = false;
    }
}
