using Engine;
using Engine.UI;
using Game.Code.Patterns;

namespace Game.Code.Gameplay.UI;

/// <summary>The run's UI: the progress bar, and the win screen (at once) or the lose screen (after the fall).</summary>
public sealed class UIManager : Component
{
    private const float LOSE_SCREEN_DELAY = 3f;

    internal Image? _completenessImage;
    internal GameObject? _winScreen;
    internal GameObject? _loseScreen;

    private float _originalWidth;

    /// <summary>Sets the bar to <paramref name="amount"/> of its authored width; not clamped, so it may overshoot a little.</summary>
    public void SetCompleteness(float amount)
    {
        if (_completenessImage != null) _completenessImage.Rect.Width = _originalWidth * amount;
    }

    protected override void Awake() => _originalWidth = _completenessImage?.Rect.Width ?? 0f;

    protected override void OnEnable() => EventManager.Of(World).AddListener<OnGameOver>(OnGameOver);

    protected override void OnDisable() => EventManager.Of(World).RemoveListener<OnGameOver>(OnGameOver);

    private void OnGameOver(OnGameOver e)
    {
        if (e.IsWin) World.Routines.Delay(this, 0f, () => _winScreen?.SetActive(true));
        else World.Routines.Delay(this, LOSE_SCREEN_DELAY, () => _loseScreen?.SetActive(true));
    }
}
