using Engine;
using Engine.UI;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;
using Game.Code.Utilities;

/// <summary>The row of hearts: one icon per hit point left, rebuilt on every change; a lost heart shakes the camera,
/// blinks the screen red and shows <see cref="LOST_TEXT"/> beside the hearts for a moment, so that a heart never
/// goes without a word.</summary>
public sealed class PlayerHealthUI : Component
{
    internal RectTransform? _heartContainer;
    internal Prefab? _heartTemplate;
    /// <summary>The word shown for a moment each time a heart is lost (authored, hidden until then; none shows
    /// nothing).</summary>
    internal Text? _lostText;

    public const string LOST_TEXT = "-1 HEART";
    // the monsters leap at least this far apart, so each loss is read on its own before the next
    private const float LOST_SHOWN_FOR = 1f;
    private const float LOST_POP = 1.4f;

    private float _lostShownUntil = float.NegativeInfinity;

    /// <summary>The backing behind the hearts (authored, pivot on its right edge; none is fine): as wide as the most
    /// hearts the row has held, <see cref="_backingPerHeart"/> a heart and <see cref="_backingPad"/> more.</summary>
    internal RectTransform? _backing;
    internal float _backingPad;
    internal float _backingPerHeart;
    private int _widest;

    private PlayerController? _playerController;

    protected override void Awake() => EventManager.Of(World).AddListener<OnPlayerSpawned>(OnPlayerSpawned);

    /// <summary>Whether the word of a lost heart is on screen.</summary>
    internal bool ShowsLoss => _lostText != null && _lostText.GameObject.ActiveSelf;

    protected override void Update()
    {
        if (_lostText == null || !_lostText.GameObject.ActiveSelf) return;
        var left = _lostShownUntil - World.Time.GameTime;
        if (left <= 0f)
        {
            _lostText.GameObject.SetActive(false);
            return;
        }
        // it pops up large and settles, then stays until it goes
        var settled = MathF.Min(1f, (LOST_SHOWN_FOR - left) / (LOST_SHOWN_FOR * 0.25f));
        var scale = LOST_POP + (1f - LOST_POP) * settled;
        _lostText.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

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
        if (current > _widest && _backing != null)
        {
            _widest = current;
            _backing.SizeDelta = new System.Numerics.Vector2(_backingPad + _widest * _backingPerHeart, _backing.SizeDelta.Y);
        }
        if (change < 0)
        {
            DamageFeedback();
            ShowLoss();
        }
    }

    private void ShowLoss()
    {
        if (_lostText == null) return;
        _lostText.Content = LOST_TEXT;
        _lostShownUntil = World.Time.GameTime + LOST_SHOWN_FOR;
        _lostText.Transform.LocalScale = new System.Numerics.Vector3(LOST_POP, LOST_POP, 1f);
        _lostText.GameObject.SetActive(true);
    }

    private void DamageFeedback()
    {
        var camera = CameraManager.Of(World)!;
        camera.Shake(1f, 10);
        camera.Blink();
    }
}
