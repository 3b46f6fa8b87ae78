namespace Engine.UI;

/// <summary>Where a text line sits across its rectangle; it is always centred vertically.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
