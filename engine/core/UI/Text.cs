namespace Engine.UI;

/// <summary>A line of text drawn in the engine's font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";

    /// <summary>Height of the letters in canvas units: pixels on an overlay canvas; on a world-space canvas, units
    /// that the canvas object's scale turns into world units (at scale 0.1, size 5 is half a unit tall).</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
