using Engine.Hosting;
using Engine.Logging;

namespace Engine;

/// <summary>How a world is set up; every member is optional.</summary>
public sealed record WorldOptions
{
    public int? Seed { get; init; }
    public IClock? Clock { get; init; }
    public Log? Log { get; init; }

    /// <summary>Folder of the preferences file and the log; none keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Whether the data directory may only be read this session (the game cannot write there): the stored
    /// preferences are read and never saved.</summary>
    public bool DataDirectoryReadOnly { get; init; }

    /// <summary>Folder of the shipped settings files; defaults to "settings" beside the executable.</summary>
    public string? SettingsDirectory { get; init; }
}
