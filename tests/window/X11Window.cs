using System.Runtime.InteropServices;

namespace Tests.Window;

/// <summary>What a window manager does to a window, done through a connection of its own to the X server: asks it to
/// close (WM_DELETE_WINDOW, the close button) and moves the keyboard focus away and back. On a bare X server such as
/// Xvfb there is no window manager to do it, and xdotool can only destroy a window, not ask it to close.</summary>
internal static unsafe partial class X11Window
{
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;
    private const ulong None = 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    /// <summary>Asks <paramref name="window"/> to close, as its close button would.</summary>
    public static void RequestClose(ulong window) => With(display =>
    {
        // XClientMessageEvent on a 64-bit system: type, serial, send_event, display, window, message_type, format, data
        var xevent = stackalloc byte[192];
        new Span<byte>(xevent, 192).Clear();
        *(int*)xevent = ClientMessage;
        *(int*)(xevent + 16) = 1;
        *(IntPtr*)(xevent + 24) = display;
        *(ulong*)(xevent + 32) = window;
        *(ulong*)(xevent + 40) = XInternAtom(display, "WM_PROTOCOLS", 0);
        *(int*)(xevent + 48) = 32;
        *(ulong*)(xevent + 56) = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        XSendEvent(display, window, 0, 0, xevent);
    });

    /// <summary>Gives the keyboard focus to <paramref name="window"/>, or takes it away from every window when none.</summary>
    public static void Focus(ulong? window) =>
        With(display => XSetInputFocus(display, window ?? None, RevertToParent, 0));

    private static void With(Action<IntPtr> action)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot connect to the X display");
        try
        {
            action(display);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
