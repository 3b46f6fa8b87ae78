using Engine.Window;

namespace Tests.Window;

/// <summary>A test that needs an X display; it is skipped, saying why, where none can be reached.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable())
            Skip = "no X display reachable (set DISPLAY, e.g. start `Xvfb :99 -screen 0 1280x720x24 &` and export DISPLAY=:99)";
    }
}
