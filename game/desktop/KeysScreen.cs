using System.Numerics;
using Engine.Input;
using Engine.UI;
using Engine;
using Game.Code;
using Game.Content;

namespace Game.Desktop;

/// <summary>The KEYS screen, opened from ACCESSIBILITY: every key the game uses, each on a button; a click on one
/// waits for the next key pressed and sets it, unless another use has it (refused, in one line). RESET puts every key
/// back. BACK (or the back key, when no key is awaited) returns to ACCESSIBILITY.</summary>
/// <remarks>Runs before the desktop layer, so that the key awaited is taken before anything else reads it.</remarks>
[ExecutionOrder(-60)]
public sealed class KeysScreen : Component
{
    public const string NAME = "Keys Screen";
    public const string BACK_BUTTON = "Keys Back";
    public const string RESET_BUTTON = "Keys Reset";
    /// <summary>A use's button is named this and the use ("Key PrecisionAim").</summary>
    public const string KEY_PREFIX = "Key ";
    public const string WAITING = "PRESS A KEY";

    private const float ROW_HEIGHT = 48f;
    private static readonly Vector2 CardSize = new(820f, 640f);
    private static readonly IReadOnlyList<Key> Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly List<(GameKey Use, Text Label)> _rows = new();
    private DesktopUI? _ui;
    private Text? _message;
    private GameKey? _awaited;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The line that says a key was refused; empty otherwise.</summary>
    public string Message => _message?.Content ?? "";

    public void Show()
    {
        _awaited = null;
        if (_message != null) _message.Content = "";
        Refresh();
        _ui?.Push(GameObject, Hide);
    }

    public void Hide()
    {
        _awaited = null;
        _ui?.Pop(GameObject);
    }

    /// <summary>Waits for the key that <paramref name="use"/> is to have.</summary>
    public void Await(GameKey use)
    {
        _awaited = use;
        if (_message != null) _message.Content = "";
        Refresh();
    }

    public void ResetDefaults()
    {
        KeyBindings.Of(World).ResetDefaults();
        _awaited = null;
        if (_message != null) _message.Content = "Every key is back to its default.";
        Refresh();
    }

    protected override void Update()
    {
        if (_awaited is not { } use) return;
        var bindings = KeyBindings.Of(World);
        // nothing else answers a key while one is awaited
        bindings.TakeThisFrame();
        foreach (var key in Keys)
        {
            if (!World.Input.WasKeyPressed(key)) continue;
            var refused = bindings.Set(use, key);
            _awaited = null;
            if (_message != null) _message.Content = refused ?? "";
            Refresh();
            return;
        }
    }

    private void Refresh()
    {
        var bindings = KeyBindings.Of(World);
        foreach (var (use, label) in _rows) label.Content = _awaited == use ? WAITING : KeyBindings.Name(bindings[use]);
    }

    internal static KeysScreen Build(World world, DesktopUI ui)
    {
        var (layer, card) = OverlayLook.Screen(world, NAME, ui.Canvas, CardSize, "KEYS");
        var screen = layer.GameObject.AddComponent<KeysScreen>();
        screen._ui = ui;
        var y = CardSize.Y / 2f - 130f;
        foreach (var use in KeyBindings.All)
        {
            var label = KeyBindings.Label(use);
            OverlayLook.Label(world, label, card.Transform, new Vector2(-190f, y), new Vector2(300f, ROW_HEIGHT),
                char.ToUpperInvariant(label[0]) + label[1..]);
            var button = UIStyle.Button(world, KEY_PREFIX + use, card.Transform, new Vector2(190f, y), "", () => screen.Await(use), small: true);
            button.Rect.SizeDelta = new Vector2(300f, 40f);
            screen._rows.Add((use, button.GetComponentInChildren<Text>()!));
            y -= ROW_HEIGHT;
        }
        screen._message = OverlayLook.Label(world, "Keys Message", card.Transform, new Vector2(0f, y - 6f), new Vector2(CardSize.X - 60f, 30f),
            "", TextAlignment.Center, 20f, UIStyle.TitleColor);
        var bottom = -CardSize.Y / 2f + 58f;
        UIStyle.Button(world, BACK_BUTTON, card.Transform, new Vector2(-120f, bottom), "BACK", screen.Hide, small: true);
        var reset = UIStyle.Button(world, RESET_BUTTON, card.Transform, new Vector2(120f, bottom), "RESET KEYS", screen.ResetDefaults, small: true);
        reset.Rect.SizeDelta = new Vector2(200f, UIStyle.SmallButtonSize.Y);
        layer.GameObject.SetActive(false);
        screen.Refresh();
        return screen;
    }
}
