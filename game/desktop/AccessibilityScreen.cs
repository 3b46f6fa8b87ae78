/*
 * Builds and runs a card of five settings rows, a BACK button and a KEYS button. Build creates the
 * layer hidden under the desktop canvas, and DesktopUI shows and hides it through its stack of
 * open screens. A click on a row changes the world's DesktopSettings, which applies and stores the
 * change, and then Refresh rereads the rows. The screen keeps no copy of a setting, only functions
 * that read the current one.
 */
using System.Numerics;
using Engine.UI;
using Engine;
using Game.Content;

namespace Game.Desktop;

/// <summary>The ACCESSIBILITY screen, opened from SETTINGS: the settings that make the game playable for more
/// players. Each change applies and is stored at once; BACK or Escape returns to SETTINGS.</summary>
public sealed class AccessibilityScreen : Component
{
    public const string NAME = "Accessibility Screen";
    public const string BACK_BUTTON = "Accessibility Back";
    public const string REDUCED_MOTION = "Reduced motion";
    public const string CLEARER_SIGHT = "Clearer sight";
    public const string TEXT_SIZE = "Text size";
    public const string HIGH_CONTRAST = "High contrast";
    public const string CLICK_TO_THROW = "Click to throw";
    public const string KEYS_BUTTON = "Accessibility Keys";

    private const float ROW_HEIGHT = 64f;
    private static readonly Vector2 CardSize = new(820f, 600f);
    private static readonly Vector2 SwitchSize = new(300f, 44f);

    /// <summary>
    /// Pairs each switch's text with a function that reads its setting, so the text can be brought
    /// up to date whenever the setting may have changed.
    /// </summary>
    private readonly List<(Text Label, Func<string> Value)> _values = new();
    private DesktopUI? _ui;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// Refreshes first, because the settings can have changed while the screen was hidden. Hide is
    /// handed over as the close action, so Escape and BACK take the same path. Push ignores a
    /// screen that is already open.
    /// </summary>
    public void Show()
    {
        Refresh();
        _ui?.Push(GameObject, Hide);
    }

    public void Hide() => _ui?.Pop(GameObject);

    public void Refresh()
    {
        foreach (var (label, value) in _values) label.Content = value();
    }

    internal static AccessibilityScreen Build(World world, DesktopUI ui)
    {
        var (layer, card) = OverlayLook.Screen(world, NAME, ui.Canvas, CardSize, "ACCESSIBILITY");
        var screen = layer.GameObject.AddComponent<AccessibilityScreen>();
        screen._ui = ui;
        var settings = DesktopSettings.Of(world);
        // Rows start at 600 / 2 - 140 = 160 and step down by 64, so the five sit at 160, 96, 32,
        // -32 and -96, above the buttons at -242.
        var y = CardSize.Y / 2f - 140f;
        screen.SwitchRow(world, card, REDUCED_MOTION, "no camera bob, shake or flash", ref y, () => settings.ReducedMotion ? "ON" : "OFF",
            () => settings.SetReducedMotion(!settings.ReducedMotion));
        screen.SwitchRow(world, card, CLEARER_SIGHT, "bars, shields and glints marked", ref y, () => settings.ClearerSight ? "ON" : "OFF",
            () => settings.SetClearerSight(!settings.ClearerSight));
        // Steps through a list instead of switching on and off: 100, 125, 150, 175, 200, then 100
        // again.
        screen.SwitchRow(world, card, TEXT_SIZE, "HUD, menus and hints", ref y, () => $"{settings.TextSize}%",
            settings.NextTextSize);
        screen.SwitchRow(world, card, HIGH_CONTRAST, "text on black plates", ref y, () => settings.HighContrast ? "ON" : "OFF",
            () => settings.SetHighContrast(!settings.HighContrast));
        screen.SwitchRow(world, card, CLICK_TO_THROW, "press a hand, click a target", ref y, () => settings.ClickToThrow ? "ON" : "OFF",
            () => settings.SetClickToThrow(!settings.ClickToThrow));
        UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(-120f, -CardSize.Y / 2f + 58f), "BACK", screen.Hide, small: true);
        // KEYS opens on top of this screen in the stack, so Escape closes KEYS first and this
        // screen on the next press.
        var keys = KeysScreen.Build(world, ui);
        UIStyle.Button(world, KEYS_BUTTON, card.Transform, new Vector2(120f, -CardSize.Y / 2f + 58f), "KEYS", keys.Show, small: true);
        layer.GameObject.SetActive(false);
        screen.Refresh();
        return screen;
    }

    /// <summary>
    /// Adds one row at y and moves y down for the next one, so the order of the calls is the order
    /// on the card.
    /// </summary>
    private void SwitchRow(World world, RectTransform card, string label, string note, ref float y, Func<string> value, Action toggle)
    {
        OverlayLook.Label(world, label, card.Transform, new Vector2(-190f, y + 10f), new Vector2(300f, 34f), label);
        OverlayLook.Label(world, label + " Note", card.Transform, new Vector2(-190f, y - 18f), new Vector2(300f, 24f), note,
            fontSize: 18f, color: OverlayLook.QuietText);
        // The caption starts empty and is filled by Refresh. The click must toggle before it
        // refreshes, or the button would show the old value.
        var button = UIStyle.Button(world, label + " Switch", card.Transform, new Vector2(190f, y), "", () =>
        {
            toggle();
            Refresh();
        }, small: true);
        button.Rect.SizeDelta = SwitchSize;
        _values.Add((button.GetComponentInChildren<Text>()!, value));
        y -= ROW_HEIGHT;
    }
}
