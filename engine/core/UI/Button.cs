namespace Engine.UI;

/// <summary>Calls its listeners when the pointer is pressed and released over it (or over a graphic below it).</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click; listeners run in the frame's input stage.</summary>
    public event Action? OnClick;

    /// <summary>The element's rectangle (added at creation if missing).</summary>
    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = Rect;

    protected internal override void OnEnable() => UIInput.Of(World);

    /// <summary>Clicks the button as the pointer would: listeners run unless it is not interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }
}
