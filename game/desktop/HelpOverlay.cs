/*
 * Builds the help card once and leaves it hidden: one pass over a fixed table puts each key label
 * beside its description, and CLOSE calls the same toggle that DesktopUI offers.
 */
using System.Numerics;
using Engine.UI;
using Engine;
using Game.Content;

namespace Game.Desktop;

/// <summary>The help overlay (F1 or H): how a weapon is thrown and what every key does.</summary>
internal static class HelpOverlay
{
    public const string NAME = "Help Overlay";

    private static readonly IReadOnlyList<(string Keys, string What)> Lines =
    [
        ("Drag a weapon", "pick it up from a hand"),
        ("Circle it", "spin it until it glints: double damage"),
        ("Flick up, let go", "throw it at the monster"),
        ("B", "precision aim on or off"),
        ("C / V", "other weapons in the left / right hand"),
        ("M", "sound off or on"),
        ("Escape", "pause; close a screen"),
        ("F11, Alt+Enter", "fullscreen"),
        ("F1, H", "this help"),
    ];

    public static GameObject Build(World world, DesktopUI ui)
    {
        var size = new Vector2(1000f, 620f);
        var (layer, card) = OverlayLook.Screen(world, NAME, ui.Canvas, size, "HOW TO PLAY");
        // Rows run down from 620 / 2 - 130 = 180 in steps of 46, so the ninth sits at -188, above
        // CLOSE at -260. A tenth would land at -234 and crowd the button.
        var y = size.Y / 2f - 130f;
        foreach (var (keys, what) in Lines)
        {
            OverlayLook.Label(world, keys, card.Transform, new Vector2(-200f, y), new Vector2(300f, 40f), keys,
                TextAlignment.Right, color: UIStyle.TitleColor);
            OverlayLook.Label(world, what, card.Transform, new Vector2(220f, y), new Vector2(460f, 40f), what);
            y -= 46f;
        }
        UIStyle.Button(world, "Help Close", card.Transform, new Vector2(0f, -size.Y / 2f + 50f), "CLOSE", ui.ToggleHelp, small: true);
        // Hidden only after the content is built; activating the layer later restarts its
        // OverlayFade through OnEnable.
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }
}
