/*
 * Lays out a card with one row for each line of help, the keys on the left and what they do on the
 * right, and a CLOSE button below. Key names come from the world's KeyBindings while the card is
 * built, so a key changed later shows only once the overlay is built again. DesktopUI keeps the
 * returned object and toggles it.
 */
using System.Numerics;
using Engine.UI;
using Engine;
using Game.Content;

namespace Game.Desktop;

/// <summary>The help overlay (F1 or H): how a weapon is thrown and what every key does, as the keys are set when the
/// scene is built.</summary>
internal static class HelpOverlay
{
    public const string NAME = "Help Overlay";

    // the keys as they are set now (SETTINGS, ACCESSIBILITY, KEYS)
    private static IReadOnlyList<(string Keys, string What)> Lines(Game.Code.KeyBindings k) =>
    [
        ("Drag a weapon", "pick it up from a hand"),
        ("Circle it", "spin it until it glints: double damage"),
        ("Flick up, let go", "throw it at the monster"),
        (Name(k[Game.Code.GameKey.PrecisionAim]), "precision aim on or off"),
        ($"{Name(k[Game.Code.GameKey.LeftHandSet])} / {Name(k[Game.Code.GameKey.RightHandSet])}", "other weapons in the left / right hand"),
        (Name(k[Game.Code.GameKey.Mute]), "sound off or on"),
        (Name(k[Game.Code.GameKey.Back]), "pause; close a screen"),
        ($"{Name(k[Game.Code.GameKey.Fullscreen])}, Alt+Enter", "fullscreen"),
        ($"{Name(k[Game.Code.GameKey.Help])}, {Name(k[Game.Code.GameKey.HelpSecond])}", "this help"),
    ];

    private static string Name(Engine.Input.Key key) => Game.Code.KeyBindings.Name(key);

    public static GameObject Build(World world, DesktopUI ui)
    {
        var size = new Vector2(1000f, 620f);
        var (layer, card) = OverlayLook.Screen(world, NAME, ui.Canvas, size, "HOW TO PLAY");
        // The first row is at 620 / 2 - 130 = 180. With nine rows 46 apart the last is at 180 - 8
        // * 46 = -188, clear of CLOSE at -260; a longer list has to keep that gap.
        var y = size.Y / 2f - 130f;
        foreach (var (keys, what) in Lines(Game.Code.KeyBindings.Of(world)))
        {
            OverlayLook.Label(world, keys, card.Transform, new Vector2(-200f, y), new Vector2(300f, 40f), keys,
                TextAlignment.Right, color: UIStyle.TitleColor);
            OverlayLook.Label(world, what, card.Transform, new Vector2(220f, y), new Vector2(460f, 40f), what);
            y -= 46f;
        }
        // ToggleHelp looks up the overlay when clicked, so it can be passed here before DesktopUI
        // has stored the object this method returns.
        UIStyle.Button(world, "Help Close", card.Transform, new Vector2(0f, -size.Y / 2f + 50f), "CLOSE", ui.ToggleHelp, small: true);
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }
}
