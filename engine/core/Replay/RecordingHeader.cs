namespace Engine.Replay;

/// <summary>What a run was started with, written at the head of its recording: what an exact replay needs besides
/// the frames, and what tells a replay whether this game can reproduce it.</summary>
public sealed record RecordingHeader
{
    /// <summary>The game's version (<see cref="Application.Version"/>) that made the recording.</summary>
    public required string GameVersion { get; init; }

    /// <summary>The <see cref="SettingsDigest"/> of the shipped settings the run was played on.</summary>
    public required ulong SettingsDigest { get; init; }

    public required int Seed { get; init; }

    /// <summary>The scene the run started in.</summary>
    public required string Scene { get; init; }

    /// <summary>The world clock's start, in UTC ticks, so that a headless replay reads the same dates.</summary>
    public long ClockStartTicks { get; init; }

    /// <summary>The built-in player played the run (its pointer is in the frames; a replay needs no player).</summary>
    public bool Autoplayed { get; init; }

    /// <summary>One run cut out of a longer session (<see cref="Recorder.StartClip"/>): it replays from a fresh world
    /// as the run began, but the world it was taken from had lived before it, so it carries no checkpoints and its
    /// final state is not compared.</summary>
    public bool Clip { get; init; }

    /// <summary>The run began with reduced motion on (the camera held still): a replay plays it so, since where the
    /// camera looks decides where a click lands.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>The run was played by pointing instead of flicking (a hand pressed, then where to throw clicked): a
    /// replay plays it so, since the mode decides what a recorded press does.</summary>
    public bool ClickToThrow { get; init; }

    /// <summary>The keys the game's uses were set to, where not their defaults (the use's and the key's numbers): a
    /// replay plays with them, since they decide what a recorded key press does.</summary>
    public IReadOnlyList<(int Use, int Key)> Keys { get; init; } = [];

    /// <summary>A clip's world clocks just before its first frame: a replay starts its fresh world's clocks there, so
    /// that the physics steps fall on the same frames and timers read the same times as in the session.</summary>
    public ClipClocks? Clocks { get; init; }

    // the key settings are a list: two headers are equal when they hold the same settings, not the same list
    public bool Equals(RecordingHeader? other) =>
        other is not null && GameVersion == other.GameVersion && SettingsDigest == other.SettingsDigest && Seed == other.Seed
        && Scene == other.Scene && ClockStartTicks == other.ClockStartTicks && Autoplayed == other.Autoplayed && Clip == other.Clip
        && ReducedMotion == other.ReducedMotion && ClickToThrow == other.ClickToThrow && Clocks == other.Clocks && Keys.SequenceEqual(other.Keys);

    public override int GetHashCode() => HashCode.Combine(GameVersion, SettingsDigest, Seed, Scene, ClockStartTicks, Keys.Count);
}

/// <summary>A world's clocks between two frames (<see cref="Time"/>), as a clip's header carries them.</summary>
public readonly record struct ClipClocks(double GameTime, double UnscaledTime, double FixedTime, int FrameCount);
