namespace Engine.UI;

/// <summary>Calls its listeners when the pointer is pressed and released over it (or over a graphic below it), and
/// tints its graphic to show whether the pointer is over it or holding it down.</summary>
public sealed class Button : Component
{
    private bool _interactable = true;
    private bool _pointerOver;
    private bool _held;
    private ColorBlock _colors = ColorBlock.Default;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ShowState();
        }
    }

    /// <summary>The tints of its states, laid over <see cref="TargetGraphic"/>.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            ShowState();
        }
    }

    /// <summary>The graphic that shows the state: the button's own image unless told otherwise.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>The state shown now; the UI input updates it once a frame from the pointer.</summary>
    public ButtonState State =>
        !_interactable ? ButtonState.Disabled
        : _pointerOver && _held ? ButtonState.Pressed
        : _pointerOver ? ButtonState.Highlighted
        : ButtonState.Normal;

    /// <summary>Raised on a click; listeners run in the frame's input stage.</summary>
    public event Action? OnClick;

    /// <summary>The element's rectangle (added at creation if missing).</summary>
    public RectTransform Rect => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    private RectTransform? _rect;

    protected internal override void Awake()
    {
        _ = Rect;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        UIInput.Of(World);
        ShowState();
    }

    protected internal override void OnDisable() => ShowPointer(over: false, held: false);

    /// <summary>Clicks the button as the pointer would: listeners run unless it is not interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    internal void ShowPointer(bool over, bool held)
    {
        if (_pointerOver == over && _held == held) return;
        _pointerOver = over;
        _held = held;
        ShowState();
    }

    private void ShowState()
    {
        if (TargetGraphic is { } graphic && EngineObject.Exists(graphic)) graphic.Tint = _colors.For(State);
    }
}
