using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Code.Gameplay;

/// <summary>The small health bar over a monster: invisible until the combat starts, then it pops up, drops and shakes
/// with every hit and is gone at death.</summary>
/// <remarks>Sits on the slider of a world-space canvas whose parent, the holder, leaves the monster when first
/// enabled: the bar then stands where the monster was placed and is neither moved nor switched off with it.</remarks>
public sealed class MonsterHealthUI : Component
{
    private const float PLACE_DELAY = 0.01f;
    private const float POP_DELAY = 0.2f;
    private const float POP_DURATION = 0.4f;
    private const float SHAKE_DURATION = 0.4f;
    private const float SHAKE_PER_DAMAGE = 2f;
    private const int SHAKE_VIBRATO = 50;
    private const float SHAKE_RANDOMNESS = 90f;

    private Monster? _monster;
    private Slider? _slider;

    protected override void Awake()
    {
        _monster = GetComponentInParent<Monster>(includeInactive: true);
        _slider = GetComponent<Slider>();
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        if (_monster == null || _slider == null) return;
        _slider.MaxValue = _monster.Settings.MaxHealth;
        _slider.Value = _slider.MaxValue;
        _monster.OnHit += OnMonsterHit;
        _monster.OnDeath += OnMonsterDeath;
        _monster.OnStartedCombat += OnStartedCombat;

        var holder = Transform.Parent?.Parent;
        if (holder == null) return;
        holder.SetParent(null, worldPositionStays: true);
        var monster = _monster;
        // by then the spawner has put the monster in its place
        World.Routines.Delay(this, PLACE_DELAY, () =>
        {
            if (EngineObject.Exists(monster)) holder.Position = monster.Transform.Position;
        });
    }

    protected override void OnDisable() => UnsubscribeEvents();

    private void UnsubscribeEvents()
    {
        if (_monster == null) return;
        _monster.OnHit -= OnMonsterHit;
        _monster.OnDeath -= OnMonsterDeath;
        _monster.OnStartedCombat -= OnStartedCombat;
    }

    private void OnStartedCombat() =>
        Transform.TweenScale(Vector3.One, POP_DURATION).SetEase(Ease.OutBack).SetDelay(POP_DELAY).SetRecyclable();

    private void OnMonsterHit(Monster monster, float damage, Vector3 position)
    {
        _slider!.Value -= damage;
        Transform.CompleteTweens(withCallbacks: false);
        Transform.TweenShakePosition(SHAKE_DURATION, MathF.Abs(damage) * SHAKE_PER_DAMAGE, SHAKE_VIBRATO, SHAKE_RANDOMNESS,
            fadeOut: true, snapping: false).SetRecyclable();
    }

    private void OnMonsterDeath(Monster monster)
    {
        UnsubscribeEvents();
        GameObject.SetActive(false);
    }
}
