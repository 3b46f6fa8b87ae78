/*
 * Puts links, pipes and plain files at paths the game uses in its data directory, then starts the
 * game as a child process and judges it by its exit code, its summary and its error lines. Make
 * plants the obstacle for the lock and the runs folder, and the last test makes its pipes
 * directly. What is expected depends on the place: a bad lock file stops the game, while a bad
 * runs folder costs one warning.
 */
using System.Runtime.InteropServices;
using CorridorBlades;
using Engine.Storage;
using Tests.Modules;

namespace Tests.App;

/// <summary>Things other than the game's own files standing where it keeps its lock, its recordings and its
/// preferences: the game never blocks on them, and a message names what is there.</summary>
[Collection("child processes: HostileDataFileTests")]
public sealed partial class HostileDataFileTests
{
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>
    /// The dangling link points at "nowhere" under root, which no test creates, and the looping
    /// link points at itself. An unknown kind throws, so a misspelt row fails instead of testing an
    /// empty path.
    /// </summary>
    private static void Make(string path, string kind, string root)
    {
        switch (kind)
        {
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(root, "nowhere")); break;
            case "link loop": File.CreateSymbolicLink(path, path); break;
            case "named pipe": Assert.Equal(0, mkfifo(path, 0x1B6)); break;
            case "file": File.WriteAllText(path, "not a folder"); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// The looping link is its own target, which is why the second row expects the lock's own path
    /// after "symbolic link to".
    /// </summary>
    [Theory]
    [InlineData("dangling link", "is a symbolic link to '{0}/nowhere', which leads nowhere")]
    [InlineData("link loop", "is a symbolic link to '{0}/data/lock', which leads nowhere")]
    public void Something_else_as_the_lock_file_stops_the_game_in_one_line_naming_what_is_there(string kind, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        // The data directory sits one level below the temporary one, so the target of the dangling
        // link lies outside the folder the game uses.
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        Make(Path.Combine(data, DataDirectoryLock.FileName), kind, dir.Path);

        var (code, output, errors) = AppProcess.Run(["--headless", "--frames", "2", "--data-dir", data]);

        Assert.True(code == GameRunner.BadArgumentExitCode, $"exit code {code}: {errors}");
        Assert.Empty(output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: cannot use the data directory '{data}': cannot open the lock file '{data}/lock': ", line);
        Assert.Contains(string.Format(what, dir.Path), line);
        // "Too many levels" begins the system's own text for a link loop; the line has to explain
        // the obstacle in the game's words instead.
        Assert.DoesNotContain("Too many levels", line);
    }

    [Theory]
    [InlineData("dangling link", "'{0}/data/runs' is a symbolic link to '{0}/nowhere', which does not exist")]
    [InlineData("named pipe", "'{0}/data/runs' is a named pipe, not a folder")]
    [InlineData("file", "'{0}/data/runs' is a file, not a folder")]
    public void Something_else_as_the_runs_folder_is_one_warning_naming_it_and_the_game_plays(string kind, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        Make(Path.Combine(data, RunRecordings.RunsFolder), kind, dir.Path);

        var (code, output, errors) = AppProcess.Run(["--headless", "--frames", "2", "--data-dir", data]);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.StartsWith("scene=MainMenu frames=2 ", output);
        // Other lines may appear among the errors, but just one may mention the runs folder, so a
        // second complaint about the same obstacle fails.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("runs", StringComparison.Ordinal));
        Assert.StartsWith("warning: cannot keep this run in ", line);
        Assert.Contains(string.Format(what, dir.Path), line);
        Assert.DoesNotContain("already exists", line);
    }

    /// <summary>
    /// The rows cover the current log, the name with .1 added, and the temporary file for the
    /// preferences. Opening a pipe for writing normally waits for a reader, so a plain open of one
    /// of these would hang the run.
    /// </summary>
    [Theory]
    [InlineData("log.txt")]
    [InlineData("log.txt.1")]
    [InlineData(Preferences.FileName + ".tmp")]
    public void A_named_pipe_among_the_data_files_the_game_writes_never_blocks_it(string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        Assert.Equal(0, mkfifo(Path.Combine(dir.Path, name), 0x1B6));

        // --mute is not kept, but M is: a run that saves its preferences through the temporary file at quit
        var (code, output, errors) = AppProcess.Run(["--headless", "--scene", "Classic", "--autoplay", "--until-gameover", "--seed", "4", "--data-dir", dir.Path]);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        // Either result will do, since what matters is that the run got to its end.
        Assert.Matches("^scene=Classic frames=[0-9]+ result=(win|lose) ", output);
        Assert.True(File.Exists(Path.Combine(dir.Path, Preferences.FileName)), "the preferences were saved");
        // A pipe has length zero, so in the log.txt row this also shows that a regular file now
        // stands where the pipe was.
        Assert.True(new FileInfo(Path.Combine(dir.Path, "log.txt")).Length > 0, "the log was written");
    }
}
