namespace Engine;

/// <summary>Facts about the running application and the request to quit it.</summary>
public sealed class Application
{
    public string ProductName { get; set; } = "";
    public string Version { get; set; } = "0.0.0";

    /// <summary>Where preferences, logs and other per-user files live.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Whether the data directory may only be read this session: the game cannot write there and has said so
    /// once, so whatever would be stored there lives in memory, without further complaint.</summary>
    public bool DataDirectoryReadOnly { get; set; }

    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; internal set; } = true;

    /// <summary>Whether the game is paused: set and cleared only through <see cref="World.SetPaused"/>, which the hosts
    /// call when the window loses and regains focus, and <see cref="World.SetGamePaused"/>, the game's own pause. Game
    /// time stands still and play time does not count while it is set.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Asks the host to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;
}
