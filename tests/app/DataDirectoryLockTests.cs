using System.Runtime.InteropServices;
using CorridorBlades;
using Tests.Modules;

namespace Tests.App;

/// <summary>Two games on one data directory: the second refuses to start while the first runs, and a game that died
/// leaves nothing that keeps the next one out.</summary>
public partial class DataDirectoryLockTests
{
    private const int SIGKILL = 9;
    private const int SIGTERM = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>Starts a game that runs until stopped and returns once it holds the data directory.</summary>
    private static AppProcess StartLongGame(string dataDirectory)
    {
        // The watcher is armed before the process starts, so the creation of log.txt cannot fall
        // between the two. The File.Exists check after the wait covers an event that did not
        // arrive within the 30 seconds.
        using var logOpened = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(dataDirectory, "log.txt");
        watcher.Created += (_, _) => logOpened.Set();
        watcher.EnableRaisingEvents = true;
        // The frame count only has to outlast the test; the caller ends the process with a signal
        // and disposes it.
        var app = new AppProcess(["--headless", "--frames", "100000000", "--data-dir", dataDirectory]);
        // the log is opened once the directory is held
        Assert.True(logOpened.Wait(30_000) || File.Exists(Path.Combine(dataDirectory, "log.txt")), "the game never opened its log");
        return app;
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_says_so_in_one_line_and_leaves_the_first_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        using var first = StartLongGame(dir.Path);

        var (code, output, errors) = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", dir.Path]);

        Assert.True(code == GameRunner.BadArgumentExitCode, $"exit code {code}: {errors}");
        Assert.Empty(output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("another game is running on the data directory", line);
        Assert.Contains(dir.Path, line);
        // the first game's log was not taken over by the second
        Assert.False(File.Exists(Path.Combine(dir.Path, "log.txt.1")));

        // kill returns 0 when the signal was sent. SIGTERM lets the first game quit by its own
        // path, so its exit code, summary and errors show that the refused one did it no harm.
        Assert.Equal(0, kill(first.Id, SIGTERM));
        var (firstCode, firstOutput, firstErrors) = first.WaitForExit();
        Assert.True(firstCode == QuitSignals.TerminateExitCode, $"exit code {firstCode}: {firstErrors}");
        Assert.StartsWith("scene=MainMenu ", firstOutput.Trim());
        Assert.DoesNotContain("could not be saved", firstErrors);
    }

    [Fact]
    public void A_game_killed_outright_leaves_the_data_directory_free_for_the_next()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        using (var killed = StartLongGame(dir.Path))
        {
            // SIGKILL cannot be caught, so no clean-up code of the game runs. The wait matters
            // too: kill only sends the signal, and the next game could otherwise start while this
            // one still exists.
            Assert.Equal(0, kill(killed.Id, SIGKILL));
            killed.WaitForExit();
        }

        var (code, output, errors) = AppProcess.Run(["--headless", "--frames", "1", "--data-dir", dir.Path]);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.StartsWith("scene=MainMenu frames=1 ", output);
    }

    [Fact]
    public void The_lock_is_held_until_the_game_lets_go_of_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();

        Assert.Equal(DataDirectoryLock.Outcome.Held, DataDirectoryLock.TryAcquire(dir.Path, out var held));
        Assert.Equal(DataDirectoryLock.Outcome.Busy, DataDirectoryLock.TryAcquire(dir.Path, out var second));
        Assert.Null(second);
        var errors = new StringWriter();
        Assert.Equal(GameRunner.BadArgumentExitCode,
            GameRunner.Run(new CommandLine { Headless = true, Frames = 1, DataDirectory = dir.Path }, TextWriter.Null, errors));
        Assert.Contains("another game is running", errors.ToString());

        held!.Dispose();
        Assert.Equal(0, GameRunner.Run(new CommandLine { Headless = true, Frames = 1, DataDirectory = dir.Path }, TextWriter.Null, TextWriter.Null));
    }
    /// <summary>A child process started from another thread holds a copy of the lock's descriptor until it runs its
    /// program; a lock that was only closed stayed taken until then, and a game run right after in the same process
    /// (as the tests run them) was told another game held the directory, about one time in three.</summary>
    [Fact]
    public async Task A_lock_let_go_of_while_other_threads_start_processes_is_free_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        using var stop = new CancellationTokenSource();
        var starters = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
                child.WaitForExit();
            }
        })).ToArray();
        var busy = 0;
        try
        {
            for (var i = 0; i < 500; i++)
            {
                if (DataDirectoryLock.TryAcquire(dir.Path, out var held) != DataDirectoryLock.Outcome.Held) busy++;
                held?.Dispose();
            }
        }
        finally
        {
            stop.Cancel();
            await Task.WhenAll(starters);
        }
        Assert.Equal(0, busy);
    }
}
