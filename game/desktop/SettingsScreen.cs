/*
 * Builds a modal settings card and keeps its controls in step with DesktopSettings. Build lays out
 * the rows from top to bottom, and each row adds its value label to one shared list together with
 * a function that reads the current value. Refresh pulls the stored state into the sliders and
 * those labels, while slider moves and switch clicks push changes the other way through the
 * setters. Show refreshes before it pushes the layer onto the DesktopUI, and Hide saves the
 * settings and pops it.
 */
using System.Numerics;
using Engine.Audio;
using Engine.UI;
using Engine;
using Game.Content;

namespace Game.Desktop;

/// <summary>The SETTINGS screen, reached from the menu and from the pause overlay: the effects and ambience volumes
/// as sliders, and switches for mute, fullscreen, the frame cap, vertical sync, the FPS counter and the hints. Every
/// change applies and is stored at once; BACK or Escape closes it.</summary>
public sealed class SettingsScreen : Component
{
    public const string NAME = "Settings Screen";
    public const string BACK_BUTTON = "Settings Back";
    public const string ACCESSIBILITY_BUTTON = "Settings Accessibility";

    private const float ROW_HEIGHT = 56f;
    private const float LABEL_X = -190f;
    private const float CONTROL_X = 190f;
    private const float SLIDER_X = 150f;
    private const float PERCENT_X = 305f;
    private static readonly Vector2 CardSize = new(820f, 690f);
    private static readonly Vector2 SliderSize = new(220f, 26f);
    private static readonly Vector2 SwitchSize = new(300f, 44f);

    /// <summary>
    /// Null until Build has made the rows, because the component is added before its sliders exist;
    /// Refresh checks for that.
    /// </summary>
    internal Slider? _effects;
    internal Slider? _ambience;
    /// <summary>
    /// Each value label with the function that computes its text, so Refresh can rewrite every row
    /// without knowing what it controls.
    /// </summary>
    private readonly List<(Text Label, Func<string> Value)> _values = new();
    private DesktopUI? _ui;
    /// <summary>
    /// True only while Refresh sets the sliders; the slider handlers then update their percent text
    /// but skip the setter.
    /// </summary>
    private bool _refreshing;

    public Slider? EffectsSlider => _effects;
    public Slider? AmbienceSlider => _ambience;
    public bool IsShown => GameObject.ActiveSelf;

    public void Show()
    {
        // Settings can change while the screen is hidden, so the controls are read again before
        // they appear.
        Refresh();
        // Hide goes along as the callback, so a close that comes from the DesktopUI also saves.
        _ui?.Push(GameObject, Hide);
    }

    public void Hide()
    {
        DesktopSettings.Of(World).Save();
        _ui?.Pop(GameObject);
    }

    /// <summary>Shows the stored settings again (a key may have changed one while the screen is open).</summary>
    public void Refresh()
    {
        var settings = DesktopSettings.Of(World);
        // showing a value is not choosing it: nothing is stored while the sliders are set here
        _refreshing = true;
        if (_effects != null) _effects.Value = settings.EffectsVolume;
        if (_ambience != null) _ambience.Value = settings.AmbienceVolume;
        _refreshing = false;
        foreach (var (label, value) in _values) label.Content = value();
    }

    internal static SettingsScreen Build(World world, DesktopUI ui)
    {
        var (layer, card) = OverlayLook.Screen(world, NAME, ui.Canvas, CardSize, "SETTINGS");
        var screen = layer.GameObject.AddComponent<SettingsScreen>();
        screen._ui = ui;
        var settings = DesktopSettings.Of(world);
        // Centre of the first row: 690 / 2 - 140 = 205. Each row moves y down by 56, so the eighth
        // sits at 205 - 7 * 56 = -187, above the buttons at -287. A further row uses up that gap.
        var y = CardSize.Y / 2f - 140f;

        screen._effects = screen.SliderRow(world, card, "Effects volume", ref y, settings.SetEffectsVolume);
        screen._ambience = screen.SliderRow(world, card, "Ambience volume", ref y, settings.SetAmbienceVolume);
        // Mute is read from the audio system, not from the settings, so the label and the toggle
        // both start from what is actually heard.
        screen.SwitchRow(world, card, "Sound", ref y, () => AudioSystem.Of(world).Muted ? "MUTED" : "ON",
            () => settings.SetMuted(!AudioSystem.Of(world).Muted));
        screen.SwitchRow(world, card, "Fullscreen (F11)", ref y, () => OnOff(settings.Fullscreen),
            () => settings.SetFullscreen(!settings.Fullscreen));
        screen.SwitchRow(world, card, "Frame cap", ref y, () => FrameCapText(settings), settings.NextFrameCap);
        screen.SwitchRow(world, card, "Vertical sync", ref y, () => OnOff(settings.VerticalSync),
            () => settings.SetVerticalSync(!settings.VerticalSync));
        screen.SwitchRow(world, card, "FPS counter", ref y, () => OnOff(settings.ShowFps),
            () => settings.SetShowFps(!settings.ShowFps));
        screen.SwitchRow(world, card, "First-run hints", ref y, () => OnOff(settings.HintsEnabled),
            () => settings.SetHintsEnabled(!settings.HintsEnabled));

        UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(-120f, -CardSize.Y / 2f + 58f), "BACK", screen.Hide, small: true);
        // the settings for players who need them, on a screen of their own above this one
        var accessibility = AccessibilityScreen.Build(world, ui);
        var open = UIStyle.Button(world, ACCESSIBILITY_BUTTON, card.Transform, new Vector2(120f, -CardSize.Y / 2f + 58f), "ACCESSIBILITY",
            accessibility.Show, small: true);
        open.Rect.SizeDelta = new Vector2(220f, UIStyle.SmallButtonSize.Y);
        layer.GameObject.SetActive(false);
        // The switch captions are created empty, so this first pass gives them their text; it
        // works on the inactive layer too.
        screen.Refresh();
        return screen;
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>
    /// Zero means no cap, and the monitor's rate is added only when it is known: a rate of 144
    /// gives "MONITOR (144)", a rate of 0 plain "MONITOR", and a cap of 60 "60 FPS".
    /// </summary>
    internal static string FrameCapText(DesktopSettings settings) => settings.FrameCap switch
    {
        0 => "NONE",
        DesktopSettings.MONITOR_FRAME_CAP => settings.MonitorRefreshRate > 0 ? $"MONITOR ({settings.MonitorRefreshRate})" : "MONITOR",
        var cap => $"{cap} FPS",
    };

    /// <summary>
    /// Places one row at y, then lowers y for the next caller, so the order of calls in Build is
    /// the order on screen.
    /// </summary>
    private Slider SliderRow(World world, RectTransform card, string label, ref float y, Action<float> changed)
    {
        OverlayLook.Label(world, label, card.Transform, new Vector2(LABEL_X, y), new Vector2(300f, ROW_HEIGHT), label);
        // a gold rim, so the empty part of the track reads against the card
        var rim = UIElements.Image(world, label + " Rim", card.Transform, new Vector2(SLIDER_X, y), SliderSize + new Vector2(4f, 4f),
            UIStyle.EdgeColor);
        rim.RaycastTarget = false;
        var slider = UIElements.Slider(world, label + " Slider", rim.Transform, Vector2.Zero, SliderSize,
            OverlayLook.TrackColor, OverlayLook.FillColor);
        var percent = OverlayLook.Label(world, label + " Value", card.Transform, new Vector2(PERCENT_X, y), new Vector2(80f, ROW_HEIGHT),
            "", TextAlignment.Right);
        _values.Add((percent, () => $"{MathF.Round(slider.Value * 100f)}%"));
        slider.OnValueChanged += v =>
        {
            // Runs during a refresh as well, so the percentage follows the slider whoever moved
            // it.
            percent.Content = $"{MathF.Round(v * 100f)}%";
            if (!_refreshing) changed(v);
        };
        slider.GameObject.AddComponent<SliderDrag>();
        y -= ROW_HEIGHT;
        return slider;
    }

    private void SwitchRow(World world, RectTransform card, string label, ref float y, Func<string> value, Action toggle)
    {
        OverlayLook.Label(world, label, card.Transform, new Vector2(LABEL_X, y), new Vector2(300f, ROW_HEIGHT), label);
        var button = UIStyle.Button(world, label + " Switch", card.Transform, new Vector2(CONTROL_X, y), "", () =>
        {
            // The toggle runs first, so the refresh after it shows the state the setting really
            // took, in this row and all others.
            toggle();
            Refresh();
        }, small: true);
        button.Rect.SizeDelta = SwitchSize;
        _values.Add((button.GetComponentInChildren<Text>()!, value));
        y -= ROW_HEIGHT;
    }
}
