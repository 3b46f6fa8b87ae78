using Engine.Rendering;

namespace Engine.UI;

/// <summary>Base of the visible UI elements: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> when drawn; a button sets it to show its state, so the authored colour
    /// (and any tween of it) stays untouched.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with before canvas-group fading: its colour times its tint.</summary>
    public Color DrawnColor => Color * Tint;

    /// <summary>Whether pointer presses stop at this element (and reach a button on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle (added at creation if missing).</summary>
    public RectTransform Rect => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    private RectTransform? _rect;

    /// <summary>The opacity it is drawn with: its colour's alpha times every canvas group from here up to its canvas.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = Color.A;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
                if (t.GameObject.GetComponent<Canvas>() is { IsRoot: true }) break;
            }
            return alpha;
        }
    }

    protected internal override void Awake() => _ = Rect;
}
