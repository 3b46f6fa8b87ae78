using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Gameplay.Player;
using Game.Code.Patterns;

/// <summary>The ruby counter: every killed monster sends a ruby icon flying from where it died into the counter, and
/// the number changes when the icon lands.</summary>
public sealed class PlayerWalletUI : Component
{
    internal RectTransform? _rubyIcon;
    internal Text? _rubyText;
    internal Prefab? _rubyTemplate;

    private int _rubyAmount;
    private RubyItem? _rubies;

    protected override void Awake()
    {
        this.ListenWhileEnabled<OnPlayerSpawned>(OnPlayerSpawned);
        this.ListenWhileEnabled<OnMonsterDeath>(OnMonsterDeath);
    }

    protected override void OnDisable()
    {
        if (_rubies != null) _rubies.OnAmountChanged -= OnRubyAmountChanged;
        _rubies = null;
    }

    private void OnPlayerSpawned(OnPlayerSpawned e)
    {
        _rubies = PlayerWallet.Of(World)!.Ruby;
        _rubies.OnAmountChanged += OnRubyAmountChanged;
        // rubies carry over from earlier runs: show them from the start, not only once the first new one lands
        _rubyAmount = _rubies.Amount;
        ShowAmount();
    }

    private void OnRubyAmountChanged(int amount, int change) => _rubyAmount = amount;

    private void OnMonsterDeath(OnMonsterDeath e)
    {
        var ruby = World.Pool.Spawn(_rubyTemplate!, Transform);
        // an overlay canvas maps world units onto screen pixels, so the monster's screen point is a position here
        var screen = CameraManager.Of(World)!.Main!.WorldToScreenPoint(e.Monster.Transform.Position);
        ruby.Transform.Position = new System.Numerics.Vector3(screen.X, screen.Y, 0f);
        ruby.Transform.TweenMove(_rubyIcon!.Transform.Position, 1f).SetEase(Ease.InBack).OnComplete(OnFlyingRubyComplete).SetRecyclable();
    }

    private void OnFlyingRubyComplete() => ShowAmount();

    private void ShowAmount() => _rubyText!.Content = _rubyAmount.ToString(CultureInfo.InvariantCulture);
}
