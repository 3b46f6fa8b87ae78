/*
 * Holds the version reported by the command line, the log, the configured world and BuildVersion
 * to the one written in Directory.Build.props. The expected value is read from that file into a
 * static field, by climbing from the folder of the test binaries, and the tests compare it with
 * what runs in the test process report. One further test covers the parser's refusal of a repeated
 * option.
 */
using System.Text.RegularExpressions;
using CorridorBlades;
using Engine.Hosting;
using Engine;
using Game.Content;
using Game.Setup;
using Tests.Modules;

namespace Tests.App;

public class VersionTests
{
    // the one place the version is set; every other place must agree with it
    private static readonly string DeclaredVersion = ReadDeclaredVersion();

    [Fact]
    public void Version_prints_the_declared_version_and_the_commit_and_runs_nothing()
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = GameRunner.Run(CommandLine.Parse(["--version", "--data-dir", dir.Path], out _)!, output, errors);

        Assert.Equal(0, code);
        Assert.Empty(errors.ToString());
        // Escaping makes the version's dots match only dots, and the doubled braces leave {40} in
        // the pattern: the commit is 40 lowercase hex digits or the word unknown.
        Assert.Matches($"^Corridor Blades {Regex.Escape(DeclaredVersion)} \\(commit ([0-9a-f]{{40}}|unknown)\\)$", output.ToString().Trim());
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path)); // nothing started, nothing written
    }

    [Fact]
    public void The_log_the_analytics_and_the_game_carry_the_declared_version()
    {
        using var dir = new TempDirectory();
        var code = GameRunner.Run(new CommandLine { Headless = true, Frames = 3, DataDirectory = dir.Path }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);

        var firstLine = File.ReadLines(Path.Combine(dir.Path, "log.txt")).First();
        // Only the end of the line is compared, so whatever the log puts in front of the message
        // does not matter.
        Assert.EndsWith($"{BuildVersion.Line} starting", firstLine);

        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        GameSetup.Configure(host.World);
        Assert.Equal(DeclaredVersion, host.World.Application.Version);
        Assert.Equal(DeclaredVersion, BuildVersion.Version);
    }

    [Fact]
    public void The_version_is_refused_when_given_twice_like_every_other_option()
    {
        Assert.Null(CommandLine.Parse(["--version", "--version"], out var error));
        Assert.Equal("--version is given more than once", error);
    }

    private static string ReadDeclaredVersion()
    {
        // Climbs until a folder holds the file; past the root, Parent is null and the assertion
        // below fails. As this runs in a static initializer, a failure here fails the tests of the
        // whole class.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var match = Regex.Match(File.ReadAllText(Path.Combine(dir.FullName, "Directory.Build.props")), "<Version>([^<]+)</Version>");
        Assert.True(match.Success, "Directory.Build.props sets no <Version>");
        return match.Groups[1].Value;
    }
}
