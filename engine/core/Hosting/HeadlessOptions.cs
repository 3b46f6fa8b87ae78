using Engine.Logging;

namespace Engine.Hosting;

/// <summary>Options of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessOptions
{
    public int FrameRate { get; init; } = 60;
    public int? Seed { get; init; } = 1;
    public DateTime StartTime { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public Log? Log { get; init; }
    public string? DataDirectory { get; init; }
    public bool DataDirectoryReadOnly { get; init; }
    public string? SettingsDirectory { get; init; }
    public bool ThrowOnHookError { get; init; } = true;
}
