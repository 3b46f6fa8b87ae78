using Engine.Logging;

namespace Engine.Hosting;

/// <summary>Options of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessOptions
{
    public int FrameRate { get; init; } = 60;
    public int? Seed { get; init; } = 1;

    /// <summary>The UTC instant the virtual clock starts at; none starts it at the machine's current time, so that
    /// the dates a headless session records are real. Pin it wherever the dates matter (tests, a reproducible
    /// analytics trace); game play reads no dates, so a seed reproduces a run from any start.</summary>
    public DateTime? StartTime { get; init; }

    public Log? Log { get; init; }
    public string? DataDirectory { get; init; }
    public bool DataDirectoryReadOnly { get; init; }
    public string? SettingsDirectory { get; init; }
    public bool ThrowOnHookError { get; init; } = true;
}
