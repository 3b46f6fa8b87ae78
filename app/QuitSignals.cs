using System.Runtime.InteropServices;
using Engine.Hosting;

namespace CorridorBlades;

/// <summary>Turns SIGINT (Ctrl+C), SIGTERM (logout, kill) and SIGHUP (the terminal closed) into a quit at the next
/// frame boundary, so the quit hooks run, the preferences are saved and the summary is printed as when the window
/// closes; the process then exits with the shell's usual code for the signal. A second signal while the game is still
/// ending (a quit hook waiting on the network, a start-up that has not reached its first frame) ends the process at
/// once, with one line, as the impatient press Ctrl+C twice.</summary>
public sealed partial class QuitSignals : IDisposable
{
    public const int HangUpExitCode = 128 + 1;
    public const int InterruptExitCode = 128 + 2;
    public const int TerminateExitCode = 128 + 15;

    private readonly PosixSignalRegistration[] _registrations;
    private volatile Host? _host;
    private int _exitCode;

    public QuitSignals()
    {
#pragma warning disable RS0030 // the process's own signals speak where the shell shows them
        _errors = Console.Error;
#pragma warning restore RS0030
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => OnSignal(c, HangUpExitCode)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnSignal(c, InterruptExitCode)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnSignal(c, TerminateExitCode)),
        ];
    }

    /// <summary>The exit code of the first signal received, or none.</summary>
    public int? ExitCode => Volatile.Read(ref _exitCode) is var code and not 0 ? code : null;

    /// <summary>Stops <paramref name="host"/> on a signal, also on one that came before it was attached.</summary>
    public void Attach(Host host)
    {
        _host = host;
        if (ExitCode != null) host.RequestStop();
    }

    private readonly TextWriter _errors;

    private void OnSignal(PosixSignalContext context, int exitCode)
    {
        // runs on a thread of its own: only the stop request crosses over, the loop does the rest
        context.Cancel = true;
        var first = Interlocked.CompareExchange(ref _exitCode, exitCode, 0);
        if (first != 0)
        {
            try
            {
                _errors.WriteLine($"{Engine.Logging.MessageStyle.WarningPrefix}a second signal while the game was ending: it stops at once, and what its quit had not yet saved is lost");
            }
            catch (IOException)
            {
                // standard error is gone; the exit still comes
            }
            ExitNow(first);
        }
        _host?.RequestStop();
    }

    // _exit, not exit: a second signal ends the process at once, without the hooks the first one is still running
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
