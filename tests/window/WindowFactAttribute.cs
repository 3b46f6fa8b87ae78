using Engine.Window;

namespace Tests.Window;

/// <summary>A test that needs an X display (and optionally xdotool to drive the mouse); it is skipped, saying why,
/// where they are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // the host's own reason says which of DISPLAY, the X server or libX11 is missing
        if (DisplayCheck.Problem() is { } problem)
            base.Skip = $"{problem}; e.g. start `Xvfb :99 -screen 0 1280x720x24 &` and export DISPLAY=:99";
    }

    /// <summary>The test moves and clicks the mouse through the xdotool command.</summary>
    public bool NeedsXdotool { get; set; }

    /// <summary>The test moves and presses the pointer itself through the XTEST extension (see <see cref="XTestPointer"/>).</summary>
    public bool NeedsXTest { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? (NeedsXdotool && !XdotoolAvailable ? "xdotool is not installed (apt-get install xdotool)"
            : NeedsXTest && !XTestPointer.Available ? "libXtst is not installed (apt-get install libxtst6)" : null);
        set => base.Skip = value;
    }

    internal static bool XdotoolAvailable =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "xdotool")));
}
