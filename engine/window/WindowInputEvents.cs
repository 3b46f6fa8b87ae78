using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Every key and mouse-button press and release the window system reports, kept in order until the next
/// frame reads them. raylib only keeps whether a key or button is down at the end of a frame, so a tap or a click
/// shorter than a frame would never be seen; GLFW, inside raylib, reports each one to a callback. The callbacks
/// record the event, then hand it on to raylib's own.</summary>
internal static unsafe class WindowInputEvents
{
    /// <summary>Index of the left mouse button among the codes (then the right and the middle one): GLFW's key codes
    /// end at 348.</summary>
    public const int FirstButton = 349;
    public const int CodeCount = FirstButton + 3;

    private const int Release = 0, Press = 1;
    private const int Capacity = 256;

    private static readonly (int Code, bool Down)[] Pending = new (int, bool)[Capacity];
    private static int _count;
    private static bool _overflowed;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibButton;

    /// <summary>Whether the callbacks are in place; without them the host reads raylib's state once a frame.</summary>
    public static bool Installed { get; private set; }

    private static Task<(IntPtr[]? Found, string? Problem)>? _lookUp;

    /// <summary>Starts finding GLFW's functions in raylib's file on another thread, to be ready by <see cref="Install"/>:
    /// reading the file's symbols is a few milliseconds that the window's opening can cover.</summary>
    public static void LookUpAhead()
    {
        if (Installed || _lookUp != null || !OperatingSystem.IsLinux()) return;
        _lookUp = Task.Run(LookUp);
    }

    private static (IntPtr[]? Found, string? Problem) LookUp()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "InitWindow", out var initWindow))
            return (null, "cannot find raylib's library to read every key and button event");
        return (NativeSymbols.Find(initWindow, "InitWindow", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"), null);
    }

    /// <summary>Puts the callbacks in front of raylib's on its window (after InitWindow); null when done, else why it
    /// could not be (the frame's state is then all there is).</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "key and button events are read once a frame on this system";
        var lookUp = _lookUp;
        _lookUp = null;
        var (found, problem) = lookUp?.GetAwaiter().GetResult() ?? LookUp();
        if (problem != null) return problem;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (found == null || window == IntPtr.Zero)
            return "raylib's library does not name its GLFW functions: a tap shorter than a frame may be missed";
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[0];
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[1];
        _count = 0;
        _overflowed = false;
        _raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        _raylibButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        Installed = true;
        return null;
    }

    /// <summary>Forgets the callbacks (the window is gone) and whatever was still waiting.</summary>
    public static void Uninstall()
    {
        Installed = false;
        _count = 0;
        _raylibKey = null;
        _raylibButton = null;
    }

    /// <summary>The events not yet handed on, oldest first; false when more came than could be kept, in which case
    /// they are dropped and the caller goes by the current state instead. The caller moves the events it leaves for
    /// the next frame to the front, in order, and says how many with <see cref="Retain"/>.</summary>
    public static bool Take(out Span<(int Code, bool Down)> events)
    {
        if (_overflowed)
        {
            _overflowed = false;
            _count = 0;
            events = default;
            return false;
        }
        events = Pending.AsSpan(0, _count);
        return true;
    }

    /// <summary>Keeps the first <paramref name="count"/> events for the next frame and forgets the rest.</summary>
    public static void Retain(int count) => _count = count;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (key >= 0 && key < FirstButton && action is Press or Release) Record(key, action == Press);
        if (_raylibKey != null) _raylibKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button >= 0 && button < CodeCount - FirstButton && action is Press or Release) Record(FirstButton + button, action == Press);
        if (_raylibButton != null) _raylibButton(window, button, action, mods);
    }

    private static void Record(int code, bool down)
    {
        if (_count == Capacity) _overflowed = true;
        else Pending[_count++] = (code, down);
    }
}
