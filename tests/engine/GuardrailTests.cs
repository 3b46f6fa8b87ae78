using System.Text.RegularExpressions;

namespace Tests.Engine;

/// <summary>Engine and game code go through the world's clock, random source and log, so that a seed and a virtual
/// clock reproduce a run. This keeps the shortcuts out.</summary>
public class GuardrailTests
{
    private static readonly Regex Banned = new(@"\bDateTime\.Now\b|\bThread\.Sleep\b|\bnew\s+(System\.)?Random\s*\(|\bConsole\.Write(Line)?\b");

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CorridorBlades.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("game")]
    [InlineData("modules")]
    public void No_wall_clock_sleep_unseeded_random_or_console_in(string folder)
    {
        var root = Path.Combine(RepositoryRoot(), folder);
        var offenders = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => !x.line.TrimStart().StartsWith("//") && Banned.IsMatch(x.line)
                        && !x.line.Contains("System.Console.Error")) // the log's own standard-error sink
            .Select(x => $"{Path.GetRelativePath(root, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.Empty(offenders);
    }
}
