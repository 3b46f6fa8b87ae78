using Engine.Window;

namespace Tests.Window;

/// <summary>A table of cases that need an X display and xdotool; skipped, saying why, where either is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayCheck.Problem() is { } problem)
            Skip = $"{problem}; e.g. start `Xvfb :99 -screen 0 1280x720x24 &` and export DISPLAY=:99";
        else if (!WindowFactAttribute.XdotoolAvailable)
            Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
