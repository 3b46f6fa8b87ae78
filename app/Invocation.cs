namespace CorridorBlades;

/// <summary>How the executable was started, as a player would type it again: "dotnet run --project app --" under
/// dotnet run, the path typed for the published executable, "dotnet path/CorridorBlades.dll" for the assembly run by
/// dotnet. The usage line names it so that its example works as shown.</summary>
public static class Invocation
{
    /// <summary>The form in the README, shown when the process's own command line cannot be read.</summary>
    public const string DotnetRun = "dotnet run --project app --";

    /// <summary>Set by the release's launcher script to the path it was started by: the executable it then starts
    /// lies inside the release, where a player never types it.</summary>
    public const string LauncherVariable = "CORRIDOR_BLADES_LAUNCHER";

    /// <summary>This process's invocation, given how many arguments the program itself received.</summary>
    public static string Current(int programArguments)
    {
        if (Environment.GetEnvironmentVariable(LauncherVariable) is { Length: > 0 } launcher) return Join([launcher]);
        if (!OperatingSystem.IsLinux()) return DotnetRun;
        var own = CommandLineOf("self");
        if (own == null) return DotnetRun;
        var parent = ParentId() is { } id ? CommandLineOf(id.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        return Describe(own, programArguments, parent);
    }

    /// <summary>Everything before the program's own arguments in <paramref name="commandLine"/>; under dotnet run
    /// (the parent is "dotnet run ...", which started the built executable by its full path) the parent's, up to
    /// the "--" that hands the rest to the program.</summary>
    public static string Describe(IReadOnlyList<string> commandLine, int programArguments, IReadOnlyList<string>? parent)
    {
        if (parent is { Count: >= 2 } && Path.GetFileName(parent[0]) == "dotnet" && parent[1] == "run"
            && parent.Count - 2 >= programArguments && EndsWith(parent, commandLine, programArguments))
        {
            var run = parent.Take(parent.Count - programArguments).ToList();
            if (run[^1] != "--") run.Add("--");
            return Join(run);
        }
        var count = commandLine.Count - programArguments;
        return count >= 1 ? Join(commandLine.Take(count)) : DotnetRun;
    }

    private static bool EndsWith(IReadOnlyList<string> parent, IReadOnlyList<string> own, int count)
    {
        if (own.Count < count) return false;
        for (var i = 1; i <= count; i++)
            if (parent[^i] != own[^i]) return false;
        return true;
    }

    private static string Join(IEnumerable<string> words) =>
        string.Join(' ', words.Select(w => w.Length == 0 || w.Any(char.IsWhiteSpace) || w.Contains('\'') ? "'" + w.Replace("'", "'\\''") + "'" : w));

    /// <summary>The arguments of process <paramref name="process"/> ("self" for this one) as the kernel keeps them.</summary>
    private static List<string>? CommandLineOf(string process)
    {
        try
        {
            var text = File.ReadAllText($"/proc/{process}/cmdline");
            var words = text.Split('\0').ToList();
            if (words.Count > 0 && words[^1].Length == 0) words.RemoveAt(words.Count - 1);
            return words.Count > 0 ? words : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The parent's process id, from /proc/self/stat (after the name in parentheses, which may hold spaces).</summary>
    private static int? ParentId()
    {
        try
        {
            var stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 1 && int.TryParse(fields[1], System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
