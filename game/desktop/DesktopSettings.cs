using Engine.Audio;
using Engine;
using Game.Audio;

namespace Game.Desktop;

/// <summary>The player's settings of the desktop game: the two volumes and the mute switch, fullscreen, the frame cap
/// and vertical sync, the FPS counter and the first-run hints. Each change is applied at once (to the sound, the
/// window, the frame rate) and kept in the preferences store; read back tolerantly at launch.</summary>
public sealed class DesktopSettings
{
    public const string EFFECTS_VOLUME_KEY = "Audio_EffectsVolume";
    public const string AMBIENCE_VOLUME_KEY = "Audio_AmbienceVolume";
    public const string FULLSCREEN_KEY = "Display_Fullscreen";
    public const string FRAME_CAP_KEY = "Display_FrameCap";
    public const string VERTICAL_SYNC_KEY = "Display_VerticalSync";
    public const string SHOW_FPS_KEY = "Display_ShowFps";
    public const string HINTS_KEY = "Hints_Enabled";
    public const string REDUCED_MOTION_KEY = "Access_ReducedMotion";
    public const string CLEARER_SIGHT_KEY = "Access_ClearerSight";
    public const string TEXT_SIZE_KEY = "Access_TextSize";
    public const string HIGH_CONTRAST_KEY = "Access_HighContrast";
    public const string CLICK_TO_THROW_KEY = "Access_ClickToThrow";

    public const string WINDOW_X_KEY = "Window_X";
    public const string WINDOW_Y_KEY = "Window_Y";
    public const string WINDOW_WIDTH_KEY = "Window_Width";
    public const string WINDOW_HEIGHT_KEY = "Window_Height";

    /// <summary>The frame cap that follows the refresh rate of the monitor the window is on.</summary>
    public const int MONITOR_FRAME_CAP = Time.MonitorFrameRate;

    /// <summary>The frame caps offered, in the order the setting steps through them; 0 is no cap. A cap stored by an
    /// older build is one of these still.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [MONITOR_FRAME_CAP, 30, 60, 120, 144, 0];

    /// <summary>The cap until one is chosen where the monitor's rate is not known (headless, or a monitor that does
    /// not say); where it is known, the default is <see cref="MONITOR_FRAME_CAP"/>.</summary>
    public const int DEFAULT_FRAME_CAP = 60;

    /// <summary>The text sizes offered, in percent of the authored size, in the order the setting steps through them.</summary>
    public static IReadOnlyList<int> TextSizes { get; } = [100, 125, 150, 175, 200];

    private readonly World _world;

    private DesktopSettings(World world) => _world = world;

    public static DesktopSettings Of(World world) => world.GetOrAddService(static w => new DesktopSettings(w));

    public float EffectsVolume { get; private set; } = 1f;
    public float AmbienceVolume { get; private set; } = 1f;
    public bool Fullscreen { get; private set; }
    /// <summary>The frame cap the player chose; until one is chosen, the monitor's rate where the window knows it, else
    /// the project's frame rate (which the launch sets).</summary>
    /// <remarks>A frame rate that is not the monitor's shows an uneven picture: every so often a frame is shown twice
    /// or not at all. Following the monitor avoids it without vertical sync's wait for the screen.</remarks>
    public int FrameCap => _frameCapChosen ? _frameCap
        : MonitorRateKnown ? MONITOR_FRAME_CAP
        : _world.Time.TargetFrameRate < 0 ? DEFAULT_FRAME_CAP : _world.Time.TargetFrameRate;

    /// <summary>The refresh rate of the window's monitor, 0 while unknown.</summary>
    public int MonitorRefreshRate => WindowRequests.Of(_world).MonitorRefreshRate;

    private bool MonitorRateKnown => MonitorRefreshRate > 0;
    private int _frameCap = DEFAULT_FRAME_CAP;
    private bool _frameCapChosen;
    public bool VerticalSync { get; private set; }
    public bool ShowFps { get; private set; }
    public bool HintsEnabled { get; private set; } = true;
    /// <summary>No camera bob, no screen shake, no full-screen flash (<see cref="Game.Code.Utilities.MotionComfort"/>).</summary>
    public bool ReducedMotion { get; private set; }
    /// <summary>Monsters' health bars framed and notched, readable without their colour; from the next scene built.</summary>
    public bool ClearerSight { get; private set; }
    /// <summary>The HUD's, the menus' and the hints' text size in percent (<see cref="TextSizes"/>).</summary>
    public int TextSize { get; private set; } = 100;
    /// <summary>Every text of the HUD, the hints and the menus opaque on a black plate.</summary>
    public bool HighContrast { get; private set; }
    /// <summary>Throws by pointing: press a hand, then click where it should go (<see cref="Game.Code.Gameplay.ThrowControls"/>).</summary>
    public bool ClickToThrow { get; private set; }
    public bool Muted => AudioSystem.Of(_world).Muted;

    /// <summary>Reads what is stored and applies it; the mute switch was read with the sound (<see cref="GameAudio"/>).</summary>
    public void Load()
    {
        EffectsVolume = StoredValues.Float(_world, EFFECTS_VOLUME_KEY, 1f, 0f, 1f);
        AmbienceVolume = StoredValues.Float(_world, AMBIENCE_VOLUME_KEY, 1f, 0f, 1f);
        Fullscreen = StoredValues.Bool(_world, FULLSCREEN_KEY, false);
        _frameCapChosen = _world.Preferences.HasKey(FRAME_CAP_KEY);
        _frameCap = StoredValues.Int(_world, FRAME_CAP_KEY, DEFAULT_FRAME_CAP, [.. FrameCaps]);
        VerticalSync = StoredValues.Bool(_world, VERTICAL_SYNC_KEY, false);
        ShowFps = StoredValues.Bool(_world, SHOW_FPS_KEY, false);
        HintsEnabled = StoredValues.Bool(_world, HINTS_KEY, true);
        ReducedMotion = StoredValues.Bool(_world, REDUCED_MOTION_KEY, false);
        ClearerSight = StoredValues.Bool(_world, CLEARER_SIGHT_KEY, false);
        TextSize = StoredValues.Int(_world, TEXT_SIZE_KEY, 100, [.. TextSizes]);
        HighContrast = StoredValues.Bool(_world, HIGH_CONTRAST_KEY, false);
        ClickToThrow = StoredValues.Bool(_world, CLICK_TO_THROW_KEY, false);
        var window = WindowRequests.Of(_world);
        // a window larger than any screen would not fit; the host also checks the placement against the monitors
        const int largest = 1 << 15;
        if (_world.Preferences.HasKey(WINDOW_WIDTH_KEY))
        {
            var width = StoredValues.Int(_world, WINDOW_WIDTH_KEY, 0, 1, largest);
            var height = StoredValues.Int(_world, WINDOW_HEIGHT_KEY, 0, 1, largest);
            var x = StoredValues.Int(_world, WINDOW_X_KEY, 0, -largest, largest);
            var y = StoredValues.Int(_world, WINDOW_Y_KEY, 0, -largest, largest);
            if (width > 0 && height > 0) WindowRequests.Of(_world).OpenAt = new WindowPlacement(x, y, width, height);
        }
        Apply();
    }

    public void SetEffectsVolume(float volume)
    {
        EffectsVolume = Math.Clamp(volume, 0f, 1f);
        _world.Preferences.SetFloat(EFFECTS_VOLUME_KEY, EffectsVolume);
        Apply();
    }

    public void SetAmbienceVolume(float volume)
    {
        AmbienceVolume = Math.Clamp(volume, 0f, 1f);
        _world.Preferences.SetFloat(AMBIENCE_VOLUME_KEY, AmbienceVolume);
        Apply();
    }

    /// <summary>The same switch as the M key, kept under the same key.</summary>
    public void SetMuted(bool muted)
    {
        AudioSystem.Of(_world).Muted = muted;
        _world.Preferences.SetInt(MuteKey.PREFS_KEY, muted ? 1 : 0);
        _world.Preferences.Save();
    }

    public void SetFullscreen(bool on) => Store(FULLSCREEN_KEY, Fullscreen = on);
    public void SetVerticalSync(bool on) => Store(VERTICAL_SYNC_KEY, VerticalSync = on);
    public void SetShowFps(bool on) => Store(SHOW_FPS_KEY, ShowFps = on);
    public void SetHintsEnabled(bool on) => Store(HINTS_KEY, HintsEnabled = on);
    public void SetReducedMotion(bool on) => Store(REDUCED_MOTION_KEY, ReducedMotion = on);
    public void SetClearerSight(bool on) => Store(CLEARER_SIGHT_KEY, ClearerSight = on);
    public void SetHighContrast(bool on) => Store(HIGH_CONTRAST_KEY, HighContrast = on);
    public void SetClickToThrow(bool on) => Store(CLICK_TO_THROW_KEY, ClickToThrow = on);

    /// <summary>Plays this launch in the throwing mode a recording was made in, without storing it.</summary>
    public void PlayWithClickToThrow(bool on)
    {
        ClickToThrow = on;
        Apply();
    }

    /// <summary>The next text size of <see cref="TextSizes"/>, after the largest the smallest again.</summary>
    public void NextTextSize()
    {
        var index = Array.IndexOf([.. TextSizes], TextSize);
        TextSize = TextSizes[(index + 1) % TextSizes.Count];
        _world.Preferences.SetInt(TEXT_SIZE_KEY, TextSize);
        _world.Preferences.Save();
        Apply();
    }

    /// <summary>Plays this launch with reduced motion on or off without storing it: a replay plays as its recording
    /// was made, whatever the player chose.</summary>
    public void PlayWithReducedMotion(bool on)
    {
        ReducedMotion = on;
        Apply();
    }

    /// <summary>The next frame cap of <see cref="FrameCaps"/>, after the last one the first again.</summary>
    public void NextFrameCap()
    {
        var index = Array.IndexOf([.. FrameCaps], FrameCap);
        _frameCap = FrameCaps[(index + 1) % FrameCaps.Count];
        _frameCapChosen = true;
        _world.Preferences.SetInt(FRAME_CAP_KEY, _frameCap);
        _world.Preferences.Save();
        ApplyFrameCap();
    }

    /// <summary>Writes what changed to disk; the sliders call it when a drag ends rather than on every step.</summary>
    public void Save() => _world.Preferences.Save();

    /// <summary>Keeps where the window was, for the next launch to open there.</summary>
    public void RememberWindow()
    {
        if (WindowRequests.Of(_world).Placement is not { } placement) return;
        var prefs = _world.Preferences;
        prefs.SetInt(WINDOW_X_KEY, placement.X);
        prefs.SetInt(WINDOW_Y_KEY, placement.Y);
        prefs.SetInt(WINDOW_WIDTH_KEY, placement.Width);
        prefs.SetInt(WINDOW_HEIGHT_KEY, placement.Height);
    }

    private void Store(string key, bool value)
    {
        _world.Preferences.SetInt(key, value ? 1 : 0);
        _world.Preferences.Save();
        Apply();
    }

    /// <summary>Carries every setting to what it governs.</summary>
    public void Apply()
    {
        var audio = AudioSystem.Of(_world);
        audio.EffectsVolume = EffectsVolume;
        audio.AmbienceVolume = AmbienceVolume;
        var window = WindowRequests.Of(_world);
        window.Fullscreen = Fullscreen;
        window.VerticalSync = VerticalSync;
        Game.Code.Utilities.MotionComfort.Of(_world).Reduced = ReducedMotion;
        Engine.UI.TextSizing.Of(_world).Scale = TextSize / 100f;
        Engine.UI.TextContrast.Of(_world).High = HighContrast;
        Game.Code.Gameplay.ThrowControls.Of(_world).ClickToThrow = ClickToThrow;
    }

    /// <summary>Sets the world's frame rate to the cap the player chose; without a choice, to the monitor's rate where
    /// the window knows it, else the project's stands.</summary>
    public void ApplyFrameCap()
    {
        if (_frameCapChosen) _world.Time.TargetFrameRate = _frameCap;
        else if (MonitorRateKnown) _world.Time.TargetFrameRate = MONITOR_FRAME_CAP;
    }

}
