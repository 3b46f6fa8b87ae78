using System.Runtime.InteropServices;
using Engine.Hosting;

namespace CorridorBlades;

/// <summary>Turns SIGINT (Ctrl+C), SIGTERM (logout, kill) and SIGHUP (the terminal closed) into a quit at the next
/// frame boundary, so the quit hooks run, the preferences are saved and the summary is printed as when the window
/// closes; the process then exits with the shell's usual code for the signal.</summary>
public sealed class QuitSignals : IDisposable
{
    public const int HangUpExitCode = 128 + 1;
    public const int InterruptExitCode = 128 + 2;
    public const int TerminateExitCode = 128 + 15;

    private readonly PosixSignalRegistration[] _registrations;
    private volatile Host? _host;
    private int _exitCode;

    public QuitSignals()
    {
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

    private void OnSignal(PosixSignalContext context, int exitCode)
    {
        // runs on a thread of its own: only the stop request crosses over, the loop does the rest
        context.Cancel = true;
        Interlocked.CompareExchange(ref _exitCode, exitCode, 0);
        _host?.RequestStop();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
