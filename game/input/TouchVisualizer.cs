using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.InputActions;

namespace Game.Code;

/// <summary>Shows a hand picture under the pointer while it is pressed (on a screen overlay canvas the container's
/// world position is its screen position). Reads the pointer through the scene's <see cref="Input"/>.</summary>
public sealed class TouchVisualizer : Component
{
    /// <summary>Holds the hand picture that follows the pointer (authored).</summary>
    internal RectTransform? _handContainer;

    private InputAction? _pointer;

    protected override void Start()
    {
        _handContainer?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _pointer = Input.Of(World)?.Pointer;
        if (_pointer == null) return;
        _pointer.Performed += OnPointerPressed;
        _pointer.Canceled += OnPointerReleased;
    }

    protected override void OnDisable()
    {
        if (_pointer == null) return;
        _pointer.Performed -= OnPointerPressed;
        _pointer.Canceled -= OnPointerReleased;
        _pointer = null;
    }

    protected override void Update()
    {
        if (_handContainer == null || Input.Of(World) is not { } input) return;
        var pointer = input.PointerPosition;
        _handContainer.Transform.Position = new Vector3(pointer.X, pointer.Y, 0f);
    }

    private void OnPointerPressed(CallbackContext context) => _handContainer?.GameObject.SetActive(true);

    private void OnPointerReleased(CallbackContext context) => _handContainer?.GameObject.SetActive(false);

    /// <summary>Builds a visualizer with a plain hand marker under <paramref name="canvas"/> (an overlay canvas).</summary>
    public static TouchVisualizer Create(World world, Transform canvas, string? handTexturePath = null)
    {
        var root = world.CreateObject("Touch Visualizer", canvas);
        root.AddComponent<RectTransform>().Stretch();
        var container = UIElements.Rect(world, "Hand", root.Transform, Vector2.Zero, new Vector2(64, 64));
        // the picture hangs below the pointer, so the fingertip sits on it
        container.Pivot = new Vector2(0.5f, 1f);
        var hand = UIElements.Image(world, "Hand Picture", container.Transform, Vector2.Zero, new Vector2(64, 64),
            new Color(1f, 0.85f, 0.7f, 0.85f));
        hand.TexturePath = handTexturePath;
        hand.RaycastTarget = false;
        var visualizer = root.AddComponent<TouchVisualizer>();
        visualizer._handContainer = container;
        return visualizer;
    }
}
