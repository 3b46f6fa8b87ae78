using Engine.Rendering;

namespace Engine.UI;

/// <summary>Base of the visible UI elements: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses stop at this element (and reach a button on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (added at creation if missing).</summary>
    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = Rect;
}
