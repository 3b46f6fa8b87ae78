namespace Engine;

/// <summary>The shape of the system's mouse pointer over the window.</summary>
public enum PointerShape
{
    Arrow,
    /// <summary>A pointing hand: what is under the pointer can be picked up.</summary>
    Hand,
}

/// <summary>Where the window stands on the desktop and how large it is, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <summary>What the game asks of its window: fullscreen, vertical sync, the pointer's shape, the icon, the smallest
/// size, and where to open. The window host reads it every frame and applies what changed, and reports the window's
/// placement back; headless nothing reads it, so a game can set it whatever its host.</summary>
public sealed class WindowRequests
{
    public static WindowRequests Of(World world) => world.GetOrAddService(static _ => new WindowRequests());

    public bool Fullscreen { get; set; }
    public bool VerticalSync { get; set; }
    public PointerShape Pointer { get; set; }

    /// <summary>A PNG shown as the window's icon; read when the window opens.</summary>
    public string? IconPath { get; set; }

    /// <summary>The window cannot be made smaller than this.</summary>
    public int MinimumWidth { get; set; } = 640;
    public int MinimumHeight { get; set; } = 480;

    /// <summary>Where to open the window (a placement that fits no monitor is ignored); none opens it where the
    /// system likes, at the host's size.</summary>
    public WindowPlacement? OpenAt { get; set; }

    /// <summary>The window's placement out of fullscreen, as the host last saw it; none before a window opened.</summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>Refreshes a second of the monitor the window is on, as the host last saw it; 0 while unknown (no window
    /// yet, headless, or a monitor that does not say).</summary>
    public int MonitorRefreshRate { get; set; }
}
