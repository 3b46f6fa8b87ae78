using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Engine.Window;

/// <summary>Ends the game as a quit does when the X server goes away under it (killed, or the session ended): the
/// quit hooks run, the preferences are saved, one line says what happened, and the process exits with
/// <see cref="WindowHost.NoDisplayExitCode"/>. Left alone, Xlib prints its own message and exits at once.</summary>
/// <remarks>Xlib calls its I/O error handler from inside whatever call found the connection dead (for raylib, the
/// event poll at the end of a frame, on the main thread), and exits the process if the handler returns, so the quit
/// path runs inside the handler and ends in an exit of its own. The handler is one per process, as Xlib's is; raylib's
/// GLFW loads the same libX11, so it covers the window's connection.</remarks>
internal static unsafe partial class DisplayLoss
{
    private static Action? s_onLost;
    private static int s_entered;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitAtOnce(int code);

    /// <summary>Runs <paramref name="host"/>'s quit path, then <paramref name="options"/>' last words, if the X server
    /// goes away before <see cref="Unwatch"/>.</summary>
    public static void Watch(Host host, WindowOptions options)
    {
        // only X11 has this way of ending
        if (!OperatingSystem.IsLinux()) return;
        s_onLost = () =>
        {
            var line = $"lost the connection to X display '{Environment.GetEnvironmentVariable("DISPLAY")}' (the X server ended); the game quits";
            if (options.Errors is { } errors) errors.WriteLine($"error: {line}");
            else host.World.Log.Error(line);
            try
            {
                host.Shutdown();
            }
            catch (Exception e)
            {
                host.World.Log.Error($"the quit hooks failed after the display was lost: {e}");
            }
            options.DisplayLost?.Invoke();
        };
        XSetIOErrorHandler(&OnConnectionLost);
    }

    /// <summary>Gives Xlib its own handler back, once the window is closed.</summary>
    public static void Unwatch()
    {
        if (!OperatingSystem.IsLinux()) return;
        s_onLost = null;
        XSetIOErrorHandler(null);
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        // a quit hook or the runtime's own exit may touch the dead connection again: the quit path runs once, and
        // a second loss ends the process where it stands
        if (Interlocked.Exchange(ref s_entered, 1) != 0) ExitAtOnce(WindowHost.NoDisplayExitCode);
        try
        {
            s_onLost?.Invoke();
        }
        finally
        {
            // an exception may not unwind into Xlib's frames; the exit runs whatever happened above
            Environment.Exit(WindowHost.NoDisplayExitCode);
        }
        return 0;
    }
}
