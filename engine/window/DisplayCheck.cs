using System.Runtime.InteropServices;

namespace Engine.Window;

/// <summary>Finds out whether an X display can be reached. raylib kills the process when it cannot open one, so the
/// host asks first, through Xlib, which only returns an error.</summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display answers, else the reason it cannot be used.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: the DISPLAY environment variable is not set (run under Xvfb or use --headless)";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero) return $"no display: cannot connect to X display '{display}' (run under Xvfb or use --headless)";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is not installed (use --headless)";
        }
    }
}
