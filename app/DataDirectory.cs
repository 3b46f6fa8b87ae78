namespace CorridorBlades;

/// <summary>Finds the folder of preferences, logs and the analytics outbox by the XDG rules: --data-dir, else
/// $XDG_DATA_HOME/corridor-blades when that is an absolute path, else $HOME/.local/share/corridor-blades
/// ($USERPROFILE where there is no HOME, as on Windows).</summary>
public static class DataDirectory
{
    public const string FolderName = "corridor-blades";

    /// <summary>The data directory, created if missing; none, with a one-line reason, when it cannot be used.</summary>
    /// <param name="environment">Reads an environment variable (the process's own outside tests).</param>
    public static string? Resolve(string? option, Func<string, string?> environment, out string error)
    {
        if (!string.IsNullOrEmpty(option))
            return Create(Path.GetFullPath(option), $"data directory '{Path.GetFullPath(option)}' (--data-dir)", "", out error);

        // the XDG rules say a relative path in these variables is invalid and is to be ignored
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Create(Path.Combine(xdg, FolderName), $"XDG_DATA_HOME '{xdg}'", "; pass --data-dir DIR", out error);

        // Windows sets no HOME for a game started from Explorer; its own name for the same folder stands in
        var home = environment("HOME") is { Length: > 0 } unix ? unix : environment("USERPROFILE");
        var problem = string.IsNullOrEmpty(home) ? "HOME is not set"
            : !Path.IsPathRooted(home) ? $"HOME '{home}' is not an absolute path"
            : !Directory.Exists(home) ? $"HOME '{home}' does not exist"
            : null;
        if (problem != null)
        {
            error = $"cannot find a data directory: {problem}; pass --data-dir DIR or set XDG_DATA_HOME";
            return null;
        }
        return Create(Path.Combine(home!, ".local", "share", FolderName), $"HOME '{home}'", "; pass --data-dir DIR or set XDG_DATA_HOME", out error);
    }

    private static string? Create(string path, string what, string hint, out string error)
    {
        error = "";
        try
        {
            Directory.CreateDirectory(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot use {what}: {e.Message}{hint}";
            return null;
        }
    }
}
