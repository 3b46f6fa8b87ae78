/*
 * Provides an X display for the window measurements, reusing the current one or starting a server.
 * Ensure returns an instance in one of three forms: an existing display without a server, a
 * display whose Xvfb the instance owns, or a null Name when none could be had. The caller keeps
 * the instance until drawing is over, because Dispose kills an owned server.
 */
using System.Diagnostics;

namespace Bench.Report;

/// <summary>The X display the window measurements use: DISPLAY when set, otherwise an Xvfb at 1280x720x24 started
/// for the report and stopped (by its process id) when disposed.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string? name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string? Name { get; }

    public static VirtualDisplay Ensure()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(current, null);
        // The process id spreads the first number tried: id 1234 starts at 90 + 34 = 124.
        for (var number = 90 + Environment.ProcessId % 50; number < 200; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(arg);
            Process server;
            try
            {
                server = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                Console.Error.WriteLine("no DISPLAY and no Xvfb: install xvfb (apt-get install xvfb xauth) or set DISPLAY");
                return new VirtualDisplay(null, null);
            }
            // Standard error is drained so that a full pipe can't block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var socket = $"/tmp/.X11-unix/X{number}";
            // Waits up to about 5 s for the socket; a server that exits meanwhile sends the loop
            // to the next number.
            for (var i = 0; i < 100 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(50);
            if (!server.HasExited) return new VirtualDisplay($":{number}", server);
        }
        return new VirtualDisplay(null, null);
    }

    public void Dispose()
    {
        if (_server is not { HasExited: false }) return;
        _server.Kill();
        _server.WaitForExit();
    }
}
