namespace Engine.UI;

/// <summary>Fades, and optionally makes inert, the element and everything below it.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1, multiplied with any group above and with each element's own colour.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons below react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Elements below can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
