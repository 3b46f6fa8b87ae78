using Engine.Rendering;

namespace Engine.UI;

/// <summary>The tints a button lays over its graphic in each of its states; they multiply the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>Untouched at rest, lighter under the pointer, darker while held, faded when it cannot be pressed.</summary>
    public static ColorBlock Default { get; } = new(
        Color.White, new Color(1.35f, 1.3f, 1.25f), new Color(0.7f, 0.68f, 0.66f), new Color(0.6f, 0.6f, 0.6f, 0.5f));

    public Color For(ButtonState state) => state switch
    {
        ButtonState.Highlighted => Highlighted,
        ButtonState.Pressed => Pressed,
        ButtonState.Disabled => Disabled,
        _ => Normal,
    };
}
