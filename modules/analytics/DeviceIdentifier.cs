using System.Security.Cryptography;
using System.Text;

namespace Corvane.Analytics;

/// <summary>Derives the device identifier the analytics records carry.</summary>
/// <remarks>The machine id is hashed with the user name and a fixed salt of this application: the result is stable
/// for one user on one machine, differs between users, and cannot be matched against the raw machine id that other
/// software may report. Without a readable machine id a random identifier is made once and kept in the data
/// directory.</remarks>
public static class DeviceIdentifier
{
    public const string FALLBACK_FILE_NAME = "device-id";

    private const string SALT = "corvane-analytics/device-id/v1";

    private static readonly string[] s_machineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The identifier of this machine and user; <paramref name="dataDirectory"/> keeps the fallback (none keeps it in memory).</summary>
    public static string ForThisMachine(string dataDirectory) =>
        Resolve(s_machineIdFiles, Environment.UserName, dataDirectory);

    /// <summary>The hash of the first readable, non-blank machine id file, or the stored fallback.</summary>
    public static string Resolve(IEnumerable<string> machineIdFiles, string userName, string dataDirectory)
    {
        foreach (var file in machineIdFiles)
        {
            var machineId = TryRead(file);
            if (machineId != null) return FromMachineId(machineId, userName);
        }
        return InstallIdentifierFile.GetOrCreate(dataDirectory, FALLBACK_FILE_NAME, static m => AnalyticsDebug.LogWarning(m), "device identifier");
    }

    /// <summary>32 lower-case hex digits of the salted SHA-256 of the machine id and the user name.</summary>
    public static string FromMachineId(string machineId, string userName)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{SALT}\n{machineId.Trim()}\n{userName}"));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    private static string? TryRead(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var text = File.ReadAllText(file).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
