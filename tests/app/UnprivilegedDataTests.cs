using System.Diagnostics;
using CorridorBlades;
using Engine.Storage;

namespace Tests.App;

/// <summary>Launches the game as a user whom the files' mode bits apply to (root reads and writes everything), against
/// preferences it may not read or a data directory it may not write.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection("child processes: UnprivilegedDataTests")]
public sealed class UnprivilegedDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cb-unprivileged-").FullName;

    private string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose()
    {
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_dir, recursive: true);
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>Runs headless frames (two unless told) of the game on the data directory, as "nobody" when the tests run as root.</summary>
    private (int ExitCode, string Errors) Launch(int frames = 2)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(IsRoot ? "runuser" : dotnet) { RedirectStandardError = true, RedirectStandardOutput = true };
        if (IsRoot)
            foreach (var a in new[] { "-u", "nobody", "--", dotnet }) start.ArgumentList.Add(a);
        foreach (var a in new[] { typeof(GameRunner).Assembly.Location, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir })
            start.ArgumentList.Add(a);
        start.Environment["HOME"] = _dir;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish {frames} headless frames within 60 s");
        }
        return (process.ExitCode, errors.Result);
    }

    private static readonly UnixFileMode Everyone = (UnixFileMode)0x1FF;
    private static readonly UnixFileMode NoWrite = Everyone & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite);

    /// <summary>Skipped when the tests run as root on a machine without runuser, where no user is bound by mode bits.</summary>
    private sealed class UnprivilegedTheoryAttribute : TheoryAttribute
    {
        public UnprivilegedTheoryAttribute()
        {
            if (!IsRoot) return;
            if (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser"))
                Skip = "running as root without runuser: no user here is bound by the files' mode bits";
            else if (!OthersMayRead(typeof(GameRunner).Assembly.Location))
                Skip = "the game's build lies where an unprivileged user cannot read it (e.g. under /root)";
        }

        private static bool OthersMayRead(string file)
        {
            if (!File.GetUnixFileMode(file).HasFlag(UnixFileMode.OtherRead)) return false;
            for (var dir = Path.GetDirectoryName(file); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
                if (!File.GetUnixFileMode(dir).HasFlag(UnixFileMode.OtherExecute)) return false;
            return true;
        }
    }

    [UnprivilegedTheory]
    // a file nobody may read, in a directory the game may write: kept aside like a corrupt file
    [InlineData("""{ "ints": { "a": 1 } }""", false, true)]
    // a corrupt file in a directory the game may not write: left untouched, the game plays from memory
    [InlineData("{ broken", true, false)]
    // both at once
    [InlineData("""{ "ints": { "a": 1 } }""", false, false)]
    public void A_preferences_file_the_game_cannot_read_or_move_aside_gives_a_warning_and_the_game_plays(
        string content, bool readable, bool directoryWritable)
    {
        File.WriteAllText(PrefsPath, content);
        File.SetUnixFileMode(PrefsPath, readable ? Everyone : UnixFileMode.None);
        File.SetUnixFileMode(_dir, directoryWritable ? Everyone : NoWrite);

        var (exitCode, errors) = Launch();

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        Assert.Contains($"The preferences file {PrefsPath} could not be read", errors);
        if (directoryWritable)
        {
            // set aside whole; the game may since have started a fresh store of its own in its place
            var aside = Assert.Single(Directory.GetFiles(_dir, Preferences.FileName + ".unreadable-*"));
            File.SetUnixFileMode(aside, Everyone);
            Assert.Equal(content, File.ReadAllText(aside));
        }
        else
        {
            Assert.Contains("kept in memory only", errors);
            File.SetUnixFileMode(_dir, Everyone);
            File.SetUnixFileMode(PrefsPath, Everyone);
            Assert.Equal(content, File.ReadAllText(PrefsPath));
        }
    }

    [UnprivilegedTheory]
    [InlineData(2)]
    [InlineData(400)]
    public void A_data_directory_the_game_may_only_read_is_said_once_read_and_left_untouched(int frames)
    {
        const string content = """{ "ints": { "ALLOW_PERSONALIZED_ADS_1": 0, "Audio_Muted": 1 } }""";
        File.WriteAllText(PrefsPath, content);
        File.SetUnixFileMode(PrefsPath, Everyone);
        File.SetUnixFileMode(_dir, NoWrite);

        var (exitCode, errors) = Launch(frames);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("nothing will be kept this session", Assert.Single(lines, l => l.Contains(_dir, StringComparison.Ordinal) && !l.Contains("outbox", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("[Error]", StringComparison.Ordinal) || l.StartsWith("error", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        Assert.Equal([Preferences.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [UnprivilegedTheory]
    // another user's lock file, which the game may not open
    [InlineData(false)]
    // the game's own, made unreadable
    [InlineData(true)]
    public void A_lock_file_the_game_cannot_open_in_a_directory_it_may_write_stops_it_in_one_line_naming_the_file(bool twoGames)
    {
        var lockFile = Path.Combine(_dir, DataDirectoryLock.FileName);
        File.WriteAllText(lockFile, "");
        File.SetUnixFileMode(lockFile, UnixFileMode.None);
        File.SetUnixFileMode(_dir, Everyone);

        var launches = Enumerable.Range(0, twoGames ? 2 : 1).Select(_ => Launch()).ToList();

        foreach (var (exitCode, errors) in launches)
        {
            Assert.True(exitCode == GameRunner.BadArgumentExitCode, $"exit code {exitCode}: {errors}");
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: cannot take the lock file '" + lockFile + "'", line);
        }
        // nothing was played on the shared directory
        Assert.Equal([DataDirectoryLock.FileName], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}
