using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>Finds out whether raylib can open its window here. raylib kills the process (a segmentation fault .NET
/// cannot catch) when it cannot connect to the X display or when the display has no OpenGL, so the host asks first,
/// through Xlib and libGL, which only return an error. Safe to call from any thread: Xlib and libGL are not, and the
/// test runner asks from several threads at once, so every native call runs under one lock.</summary>
internal static unsafe partial class DisplayCheck
{
    private static readonly Lock NativeCalls = new();
    private static (string? Display, string? Problem)? _answer;

    /// <summary>How often a connection the display refused is tried again, and the first pause (it doubles).</summary>
    private const int ConnectAttempts = 5;
    private static readonly TimeSpan FirstRetryPause = TimeSpan.FromMilliseconds(50);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>Null when a window can be opened, else the one-line reason it cannot. Asked once per process (and
    /// again only if DISPLAY changes): the answer is kept.</summary>
    public static string? Problem()
    {
        lock (NativeCalls)
        {
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (_answer is { } known && known.Display == name) return known.Problem;
            using var connection = Connect(out var problem);
            _answer = (name, problem);
            return problem;
        }
    }

    /// <summary>Checks as <see cref="Problem"/> does and, when a window can be opened, returns the connection the check
    /// made, to be disposed once raylib has connected: an X server resets when its last client leaves and turns away
    /// whoever connects meanwhile, which would be raylib.</summary>
    public static Connection? Connect(out string? problem)
    {
        lock (NativeCalls) return ConnectLocked(out problem);
    }

    private static Connection? ConnectLocked(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no display: the DISPLAY environment variable is not set (run under Xvfb or use --headless)";
            return null;
        }
        try
        {
            var display = OpenDisplay();
            if (display == IntPtr.Zero)
            {
                problem = $"no display: cannot connect to X display '{name}' (run under Xvfb or use --headless)";
                return null;
            }
            var connection = new Connection(display);
            problem = OpenGlProblem(display, name);
            if (problem == null) return connection;
            connection.Dispose();
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: the X11 client library (libX11.so.6) is not installed (use --headless)";
            return null;
        }
    }

    /// <summary>An open connection to the X display, closed on dispose.</summary>
    public sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            lock (NativeCalls)
            {
                if (_display != IntPtr.Zero) XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    /// <summary>A busy X server turns connections away now and then; a refusal is tried again after a short pause.
    /// The game has not started yet, so the pause holds up nothing.</summary>
    private static IntPtr OpenDisplay()
    {
        var pause = FirstRetryPause;
        using var never = new ManualResetEventSlim();
        for (var attempt = 1; ; attempt++)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero || attempt == ConnectAttempts) return display;
            never.Wait(pause);
            pause *= 2;
        }
    }

    /// <summary>What GLFW needs for raylib's OpenGL window: the server's GLX extension and the GL client library
    /// speaking GLX 1.3 or later.</summary>
    private static string? OpenGlProblem(IntPtr display, string name)
    {
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            return $"no OpenGL: X display '{name}' has no GLX extension (start the X server with GLX, or use --headless)";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return "no OpenGL: the OpenGL library (libGL.so.1) is not installed (apt-get install libgl1, or use --headless)";
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var address))
                return "no OpenGL: the OpenGL library (libGL.so.1) has no GLX support (use --headless)";
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)address;
            int major = 0, minor = 0;
            if (queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"no OpenGL: X display '{name}' offers GLX {major}.{minor}, the window needs 1.3 or later (use --headless)";
            return null;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
