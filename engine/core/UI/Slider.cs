using System.Numerics;

namespace Engine.UI;

/// <summary>A value within a range, shown by a fill rectangle whose width follows the value.</summary>
public sealed class Slider : Component
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    /// <summary>The rectangle that stretches from the left edge to the value's share of the width.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => _minValue;
        set { _minValue = value; Set(_value); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value); }
    }

    /// <summary>The value, always kept within [<see cref="MinValue"/>, <see cref="MaxValue"/>].</summary>
    public float Value
    {
        get => _value;
        set => Set(value);
    }

    /// <summary>The value's share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _maxValue > _minValue ? (_value - _minValue) / (_maxValue - _minValue) : 0f;
        set => Set(_minValue + Math.Clamp(value, 0f, 1f) * (_maxValue - _minValue));
    }

    private void Set(float value)
    {
        var clamped = _maxValue >= _minValue ? Math.Clamp(value, _minValue, _maxValue) : _minValue;
        var changed = clamped != _value;
        _value = clamped;
        UpdateFill();
        if (changed) OnValueChanged?.Invoke(_value);
    }

    /// <summary>Stretches the fill over the value's share of the slider.</summary>
    public void UpdateFill()
    {
        if (FillRect == null) return;
        FillRect.AnchorMin = Vector2.Zero;
        FillRect.AnchorMax = new Vector2(NormalizedValue, 1f);
        FillRect.SizeDelta = Vector2.Zero;
        FillRect.Pivot = new Vector2(0f, 0.5f);
        FillRect.AnchoredPosition = Vector2.Zero;
    }
}
