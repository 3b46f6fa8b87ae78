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
        {
            var what = $"data directory '{Path.GetFullPath(option)}' (--data-dir)";
            if (NotText(option, what, "", out error)) return null;
            if (SharedFolder(Path.GetFullPath(option), environment) is { } shared)
            {
                error = $"cannot use {what}: it is {shared}, and the game's files would lie among everything else there; pass a folder of the game's own, e.g. --data-dir {Path.Combine(Path.GetFullPath(option), FolderName)}";
                return null;
            }
            return Create(Path.GetFullPath(option), what, "", out error);
        }

        // the XDG rules say a relative path in these variables is invalid and is to be ignored
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            var what = $"XDG_DATA_HOME '{xdg}'";
            return NotText(xdg, what, "; pass --data-dir DIR", out error)
                ? null
                : Create(Path.Combine(xdg, FolderName), what, "; pass --data-dir DIR", out error);
        }

        // Windows sets no HOME for a game started from Explorer; its own name for the same folder stands in
        var home = environment("HOME") is { Length: > 0 } unix ? unix : environment("USERPROFILE");
        if (home != null && NotText(home, $"HOME '{home}'", "; pass --data-dir DIR or set XDG_DATA_HOME", out error)) return null;
        var problem = string.IsNullOrEmpty(home) ? "HOME is not set"
            : !Path.IsPathRooted(home) ? $"HOME '{home}' is not an absolute path"
            : File.Exists(home) ? $"HOME '{home}' is a file, not a folder"
            : !Directory.Exists(home) ? $"HOME '{home}' does not exist"
            : null;
        if (problem != null)
        {
            error = $"cannot find a data directory: {problem}; pass --data-dir DIR or set XDG_DATA_HOME";
            return null;
        }
        return Create(Path.Combine(home!, ".local", "share", FolderName), $"HOME '{home}'", "; pass --data-dir DIR or set XDG_DATA_HOME", out error);
    }

    /// <summary>"the root of the file system" or "the home folder" when <paramref name="path"/> is one of them (a slip
    /// of --data-dir that would scatter the game's files there), else none.</summary>
    private static string? SharedFolder(string path, Func<string, string?> environment)
    {
        var folder = Path.TrimEndingDirectorySeparator(path);
        if (Path.GetPathRoot(path) is { } root && Path.TrimEndingDirectorySeparator(root) == folder) return "the root of the file system";
        foreach (var variable in new[] { "HOME", "USERPROFILE" })
            if (environment(variable) is { Length: > 0 } home && Path.IsPathRooted(home)
                && Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) == folder) return "the home folder";
        return null;
    }

    /// <summary>Why nothing can be written in <paramref name="directory"/>, or none when a file can be made there.</summary>
    /// <remarks>Asked by trying, since mode bits, ACLs, read-only mounts and a full disk all have their say.</remarks>
    public static string? WriteProblem(string directory)
    {
        try
        {
            var probe = Path.Combine(directory, $".write-check-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    /// <summary>A path the system handed over in bytes that are not UTF-8 arrives with U+FFFD in their place, and would
    /// name another folder than the one meant: refused rather than silently used.</summary>
    private static bool NotText(string value, string what, string hint, out string error)
    {
        error = value.Contains('\uFFFD')
            ? $"cannot use {what}: the path is not valid UTF-8 text (shown with U+FFFD for the bytes that are not){hint}"
            : "";
        return error.Length > 0;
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
            error = $"cannot use {what}: {LinkProblem(path) ?? InTheWay(path) ?? e.Message}{hint}";
            return null;
        }
    }

    /// <summary>What stands where a folder on the way to <paramref name="path"/> should be (the system says only
    /// "already exists"), or none.</summary>
    private static string? InTheWay(string path)
    {
        for (var step = path; !string.IsNullOrEmpty(step); step = Path.GetDirectoryName(step))
            if (Path.Exists(step) && !Directory.Exists(step))
                return $"'{step}' is {Engine.Storage.StoredFile.NotRegular(step) ?? "a file"}, not a folder";
        return null;
    }

    /// <summary>What is wrong with the first symbolic link on the way to <paramref name="path"/> that leads nowhere
    /// (the system's own message for these, "already exists", names neither the link nor the fault).</summary>
    public static string? LinkProblem(string path)
    {
        for (var step = path; !string.IsNullOrEmpty(step); step = Path.GetDirectoryName(step))
        {
            try
            {
                var link = new FileInfo(step);
                if (link.LinkTarget is not { } target) continue;
                try
                {
                    if (link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false })
                        return $"'{step}' is a symbolic link to '{target}', which does not exist";
                }
                catch (IOException)
                {
                    return $"'{step}' is a symbolic link that leads round in a loop (to '{target}')";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a step that cannot even be looked at: the next one up may say why
            }
        }
        return null;
    }
}
