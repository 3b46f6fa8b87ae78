using Engine;
using Engine.UI;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;
using Game.Code.Utilities;

/// <summary>The row of hearts: one icon per hit point left, rebuilt on every change; a lost heart shakes the camera
/// and blinks the screen red.</summary>
public sealed class PlayerHealthUI : Component
{
    internal RectTransform? _heartContainer;
    internal Prefab? _heartTemplate;

    private PlayerController? _playerController;

    protected override void Awake() => EventManager.Of(World).AddListener<OnPlayerSpawned>(OnPlayerSpawned);

    protected override void OnDestroy()
    {
        EventManager.Of(World).RemoveListener<OnPlayerSpawned>(OnPlayerSpawned);
        if (_playerController != null) _playerController.Health.OnChanged -= OnPlayerHealthChanged;
    }

    private void OnPlayerSpawned(OnPlayerSpawned e)
    {
        _playerController = e.PlayerController;
        _playerController.Health.OnChanged += OnPlayerHealthChanged;
    }

    private void OnPlayerHealthChanged(int current, int change)
    {
        var container = _heartContainer!.Transform;
        container.DestroyAllChildren();
        for (var i = 0; i < current; i++) World.Instantiate(_heartTemplate!, container);
        if (change < 0) DamageFeedback();
    }

    private void DamageFeedback()
    {
        var camera = CameraManager.Of(World)!;
        camera.Shake(1f, 10);
        camera.Blink();
    }
}
