/*
 * Sends real signals to a headless child game and checks that it still prints its summary line and
 * exits with the code QuitSignals gives for that signal. Both tests arm a watcher before they
 * start the child and send the signal when log.txt appears, which fixes the earliest moment it can
 * land.
 */
using System.Runtime.InteropServices;
using CorridorBlades;
using Engine.Hosting;
using Game.Content;
using Tests.Modules;

namespace Tests.App;

[Collection("child processes: QuitSignalTests")]
public partial class QuitSignalTests
{
    private const int SIGHUP = 1;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    /// <summary>
    /// A zero handler is SIG_DFL, the default action. The call changes the test process itself, and
    /// nothing here puts the earlier setting back.
    /// </summary>
    [LibraryImport("libc")]
    private static partial IntPtr signal(int signal, IntPtr handler);

    [Theory]
    [InlineData(SIGTERM, QuitSignals.TerminateExitCode)]
    [InlineData(SIGINT, QuitSignals.InterruptExitCode)]
    [InlineData(SIGHUP, QuitSignals.HangUpExitCode)]
    public void A_signal_ends_the_game_as_closing_the_window_does_then_exits_with_the_usual_code(int sent, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        // a child inherits an ignored SIGINT (as a background job does) or SIGHUP (under nohup) and then rightly keeps
        // ignoring it
        if (sent != SIGTERM && SignalIgnored(sent)) signal(sent, IntPtr.Zero);
        using var dir = new TempDirectory();
        using var logOpened = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(dir.Path, "log.txt");
        watcher.Created += (_, _) => logOpened.Set();
        watcher.EnableRaisingEvents = true;

        using var app = new AppProcess(["--headless", "--frames", "100000000", "--data-dir", dir.Path]);
        // the log is opened after the signal handlers are in place
        Assert.True(logOpened.Wait(30_000), "the game never opened its log");
        Assert.Equal(0, kill(app.Id, sent));
        var (code, output, errors) = app.WaitForExit();

        Assert.True(code == exitCode, $"exit code {code}, expected {exitCode}: {errors}");
        // The scene name may be empty and the frame count is open, because the moment the signal
        // lands varies. The counters stay at zero as the run has no --autoplay and nobody plays.
        Assert.Matches(@"^scene=\w* frames=\d+ result=none throws=0 kills=0 rubies=0 hp=0$", output.Trim());
    }

    [Fact]
    public void A_signal_during_start_up_names_the_scene_being_started()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDirectory();
        using var logOpened = new ManualResetEventSlim();
        using var watcher = new FileSystemWatcher(dir.Path, "log.txt");
        watcher.Created += (_, _) => logOpened.Set();
        watcher.EnableRaisingEvents = true;

        using var app = new AppProcess(["--headless", "--scene", "Practice", "--frames", "100000000", "--data-dir", dir.Path]);
        // the log opens before the settings are read and the world is built: the signal lands in the start-up
        Assert.True(logOpened.Wait(30_000), "the game never opened its log");
        Assert.Equal(0, kill(app.Id, SIGTERM));
        var (code, output, errors) = app.WaitForExit();

        Assert.True(code == QuitSignals.TerminateExitCode, $"exit code {code}: {errors}");
        // Unlike the pattern above, this one insists on the scene's name, even if no frame was
        // played.
        Assert.Matches(@"^scene=Practice frames=\d+ result=none ", output.Trim());
    }

    private static bool SignalIgnored(int number)
    {
        // The SigIgn line holds the signals this process ignores, as a mask in hexadecimal.
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        // Signal n is bit n - 1: SIGHUP (1) tests 0x1 and SIGINT (2) tests 0x2, so a mask ending
        // in 3 means both are ignored.
        return (mask & (1UL << (number - 1))) != 0;
    }
}
