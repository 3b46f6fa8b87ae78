using System.Numerics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Carries the world's <see cref="WindowRequests"/> to the raylib window: the smallest size and the opening
/// placement once, the icon once the first frame is shown, then every frame whatever changed (fullscreen, vertical
/// sync, the pointer's shape), and reports the window's placement back.</summary>
/// <remarks>Fullscreen is borderless, covering the monitor at its own resolution, so switching it is quick and the
/// window comes back to its placement afterwards.</remarks>
internal sealed class WindowRequestApplier(World world)
{
    private readonly WindowRequests _requests = WindowRequests.Of(world);
    private bool _fullscreen;
    private bool _verticalSync;
    private PointerShape _pointer;
    private WindowPlacement? _monitorReadAt;
    private bool _iconShown;

    /// <summary>Right after the window opened.</summary>
    public void Open()
    {
        Raylib.SetWindowMinSize(_requests.MinimumWidth, _requests.MinimumHeight);
        if (_requests.OpenAt is { } placement && Fits(placement))
        {
            Raylib.SetWindowSize(placement.Width, placement.Height);
            Raylib.SetWindowPosition(placement.X, placement.Y);
        }
        Update();
    }

    /// <summary>Gives the window its icon; once, after the first frame is on the screen, since reading the picture is
    /// not worth keeping the first frame waiting for.</summary>
    public void ShowIcon()
    {
        if (_iconShown) return;
        _iconShown = true;
        if (_requests.IconPath is not { } icon || !File.Exists(icon)) return;
        var image = Raylib.LoadImage(icon);
        if (image.Width > 0)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>Once a frame, before the world reads the screen's size.</summary>
    public void Update()
    {
        if (_requests.Fullscreen != _fullscreen)
        {
            _fullscreen = _requests.Fullscreen;
            Raylib.ToggleBorderlessWindowed();
        }
        if (_requests.VerticalSync != _verticalSync)
        {
            _verticalSync = _requests.VerticalSync;
            if (_verticalSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (_requests.Pointer != _pointer)
        {
            _pointer = _requests.Pointer;
            Raylib.SetMouseCursor(_pointer == PointerShape.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
        if (_fullscreen)
        {
            if (_requests.MonitorRefreshRate == 0) ReadMonitorRate();
            return;
        }
        var position = Raylib.GetWindowPosition();
        var placement = new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _requests.Placement = placement;
        // the window may have moved to another monitor; asking costs a look at every monitor, so only then
        if (placement != _monitorReadAt)
        {
            _monitorReadAt = placement;
            ReadMonitorRate();
        }
    }

    private void ReadMonitorRate() => _requests.MonitorRefreshRate = Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    /// <summary>Whether the placement's top-left corner lies on a monitor that is large enough for its size: a
    /// monitor unplugged since, or a smaller one, would put the window where nobody sees it whole.</summary>
    private static bool Fits(WindowPlacement placement)
    {
        if (placement.Width < 1 || placement.Height < 1) return false;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var size = new Vector2(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            var inside = placement.X >= origin.X && placement.Y >= origin.Y &&
                         placement.X < origin.X + size.X && placement.Y < origin.Y + size.Y;
            if (inside && placement.Width <= size.X && placement.Height <= size.Y) return true;
        }
        return false;
    }
}
