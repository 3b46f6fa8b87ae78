using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine;
using Game.Components;

namespace Game.Content;

/// <summary>The one look of the game's screens (menu, win, lose): letter sizes and colours of titles, headings, body
/// text and button labels, and the buttons' faces and state tints. Sizes are in units of a screen frame, which
/// <see cref="ScreenFrame"/> scales to the window.</summary>
public static class UIStyle
{
    public const float TITLE_SIZE = 84f;
    public const float HEADING_SIZE = 56f;
    public const float BODY_SIZE = 26f;
    public const float BUTTON_LABEL_SIZE = 32f;
    public const float SMALL_BUTTON_LABEL_SIZE = 22f;

    public static readonly Vector2 ButtonSize = new(260f, 76f);
    public static readonly Vector2 SmallButtonSize = new(160f, 52f);

    /// <summary>Warm torchlit gold for the game's name and the screens' headings.</summary>
    public static readonly Color TitleColor = new(1f, 0.82f, 0.45f);
    public static readonly Color BodyColor = new(0.95f, 0.92f, 0.86f);
    public static readonly Color ButtonFace = new(0.26f, 0.15f, 0.1f, 0.92f);
    public static readonly Color EdgeColor = new(1f, 0.82f, 0.45f, 0.75f);

    /// <summary>The faces are dark, so the pointer lights them clearly, and a press sinks them.</summary>
    public static readonly ColorBlock ButtonStates = new(
        Normal: Color.White,
        Highlighted: new Color(1.9f, 1.75f, 1.55f),
        Pressed: new Color(0.55f, 0.5f, 0.48f),
        Disabled: new Color(0.7f, 0.7f, 0.7f, 0.5f));

    public static Text Title(World world, string name, Transform parent, Vector2 position, Vector2 size, string content) =>
        UIElements.Text(world, name, parent, position, size, content, TITLE_SIZE, TitleColor);

    public static Text Heading(World world, string name, Transform parent, Vector2 position, Vector2 size, string content) =>
        UIElements.Text(world, name, parent, position, size, content, HEADING_SIZE, TitleColor);

    /// <summary>A button in the game's look; <paramref name="small"/> for the quieter entries beside the main ones.</summary>
    public static Button Button(World world, string name, Transform parent, Vector2 position, string label, Action onClick,
        bool small = false)
    {
        var size = small ? SmallButtonSize : ButtonSize;
        var button = UIElements.Button(world, name, parent, position, size, label, onClick);
        button.GetComponent<Image>()!.Color = ButtonFace;
        button.Colors = ButtonStates;
        var text = button.GetComponentInChildren<Text>()!;
        text.FontSize = small ? SMALL_BUTTON_LABEL_SIZE : BUTTON_LABEL_SIZE;
        text.Color = BodyColor;
        // a thin gold edge along the bottom lifts the dark face off the dark dungeon behind it
        var edge = UIElements.Image(world, "Edge", button.Transform, Vector2.Zero, new Vector2(0f, 3f), EdgeColor);
        edge.RaycastTarget = false;
        edge.Rect.AnchorMin = Vector2.Zero;
        edge.Rect.AnchorMax = new Vector2(1f, 0f);
        edge.Rect.Pivot = new Vector2(0.5f, 0f);
        edge.Rect.SizeDelta = new Vector2(0f, 3f);
        edge.Rect.AnchoredPosition = Vector2.Zero;
        return button;
    }
}
