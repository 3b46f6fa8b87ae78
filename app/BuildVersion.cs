using System.Reflection;

namespace CorridorBlades;

/// <summary>The version this executable was built as and the commit it was built from, both stamped into the
/// assembly by the build (the version in Directory.Build.props, the commit after a '+').</summary>
public static class BuildVersion
{
    private static readonly string Stamp =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone, as in the release archive's name ("1.0.0").</summary>
    public static string Version => Stamp.Split('+')[0];

    /// <summary>The full commit hash, or none for a build made outside a git checkout.</summary>
    public static string? Commit => Stamp.Split('+') is [_, var commit, ..] && commit.Length > 0 ? commit : null;

    /// <summary>What <c>--version</c> prints and the log's first line starts with.</summary>
    public static string Line => $"Corridor Blades {Version} (commit {Commit ?? "unknown"})";
}
