namespace Engine.UI;

/// <summary>What a button shows: at rest, under the pointer, held down by a press that began on it, or not pressable.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
