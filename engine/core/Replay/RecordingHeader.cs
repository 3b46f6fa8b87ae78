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
}
