using System.Runtime.InteropServices;

namespace Tests.Window;

/// <summary>The real X pointer, moved and pressed through the XTEST extension on a connection of the program's own, as
/// xdotool does it but without starting a process: a step called in a frame reaches the server before the call
/// returns, so a gesture keeps the pace of the frames that make it whatever a process start-up costs.</summary>
internal sealed unsafe partial class XTestPointer : IDisposable
{
    private const string Xtst = "libXtst.so.6";

    private readonly IntPtr _display;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Xtst)]
    private static partial int XTestQueryExtension(IntPtr display, int* eventBase, int* errorBase, int* major, int* minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    /// <summary>Whether the XTEST library is installed (it comes with xdotool).</summary>
    public static bool Available => NativeLibrary.TryLoad(Xtst, out var handle) && Free(handle);

    /// <summary>Connects to the display in DISPLAY; fails where the server has no XTEST extension.</summary>
    public XTestPointer()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot connect to the X display");
        int eventBase, errorBase, major, minor;
        if (XTestQueryExtension(_display, &eventBase, &errorBase, &major, &minor) == 0)
        {
            XCloseDisplay(_display);
            throw new InvalidOperationException("the X server has no XTEST extension");
        }
    }

    /// <summary>Moves the pointer to a point of the screen, in pixels from its top-left corner.</summary>
    public void MoveTo(int x, int y)
    {
        // -1: the screen the pointer is on
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses (true) or releases (false) a mouse button; 1 is the left one.</summary>
    public void Button(uint button, bool down)
    {
        XTestFakeButtonEvent(_display, button, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    private static bool Free(IntPtr handle)
    {
        NativeLibrary.Free(handle);
        return true;
    }
}
