namespace Engine.Window;

/// <summary>How a <see cref="WindowHost"/> opens its window; every member is optional.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Corridor Blades";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Whether what moves in physics steps is drawn where it is between them (<see cref="Engine.Rendering.DrawnPoses"/>);
    /// off draws every object where the last step left it.</summary>
    public bool DrawnPoses { get; init; } = true;

    /// <summary>Save the last frame as PNG at this path before closing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the one-line reason goes when the window cannot run (no display, screenshot failed);
    /// none writes it to the world's log as an error.</summary>
    public TextWriter? Errors { get; init; }

    /// <summary>Whether the window losing the focus pauses the world (and regaining it resumes). A demo (the built-in
    /// player, a replay) plays on: nobody is at the keys to come back to a paused game.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Called when the X server went away, after the quit hooks and just before the process exits: the
    /// last chance to print what a quit prints.</summary>
    public Action? DisplayLost { get; init; }
}
