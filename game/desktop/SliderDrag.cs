using Engine.Input;
using Engine.UI;
using Engine;

namespace Game.Desktop;

/// <summary>Lets the pointer set a slider: a press on it jumps the value to the pointer, and holding the press drags
/// it along. Works on real input alone, so it works while the game is paused.</summary>
internal sealed class SliderDrag : Component
{
    private bool _dragging;

    /// <summary>Raised when a drag ends, with the final value.</summary>
    public event Action<float>? Released;

    private Slider Slider => GetComponent<Slider>()!;

    protected override void Update()
    {
        var input = World.Input;
        var rect = GetComponent<RectTransform>()!;
        if (input.WasButtonPressed(MouseButton.Left) && rect.Contains(input.PointerPosition)) _dragging = true;
        if (!_dragging) return;
        var (min, max) = rect.WorldCorners;
        if (max.X > min.X) Slider.NormalizedValue = (input.PointerPosition.X - min.X) / (max.X - min.X);
        if (input.IsButtonDown(MouseButton.Left)) return;
        _dragging = false;
        Released?.Invoke(Slider.Value);
    }

    protected override void OnDisable() => _dragging = false;
}
