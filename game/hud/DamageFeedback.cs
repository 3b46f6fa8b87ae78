using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game.Code.Patterns;

namespace Game.Code.Gameplay;

/// <summary>Floating texts at the monsters: the damage of every hit, "BLOCK" for a hit that did none, and "MISS" for a
/// throw whose first contact was not a monster. The texts come from the pool and live under this object, a
/// world-space text layer.</summary>
public sealed class DamageFeedback : SceneSingleton<DamageFeedback>
{
    public const string BLOCK_TEXT = "BLOCK";
    public const string MISS_TEXT = "MISS";
    // MISS and BLOCK read at a glance at the far end of a fight, a little smaller than a damage number
    private const float SMALL_FONT = 3.5f;
    private const float DAMAGE_FONT = 5f;
    private const float RISE_DURATION = 0.6f;
    private const float LIFETIME = 1f;
    private const float TOWARDS_PLAYER = 2f;
    private const float MISS_PULL = 0.25f;

    internal Prefab? _damageTextTemplate;

    // a dungeon monster announces its spawn more than once (its enable and the pool's spawn): each is followed once
    private readonly HashSet<Monster> _followed = new();
    // made once: every throw subscribes it to the thrown weapon
    private WeaponCollisionDelegate? _onWeaponCollision;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        EventManager.Of(World).AddListener<OnMonsterSpawn>(OnMonsterSpawn);
        EventManager.Of(World).AddListener<OnWeaponThrown>(OnWeaponThrown);
    }

    protected override void OnDestroy()
    {
        EventManager.Of(World).RemoveListener<OnMonsterSpawn>(OnMonsterSpawn);
        EventManager.Of(World).RemoveListener<OnWeaponThrown>(OnWeaponThrown);
        foreach (var monster in _followed)
        {
            monster.OnHit -= OnMonsterHit;
            monster.OnDeath -= OnMonsterDeath;
        }
        _followed.Clear();
    }

    /// <summary>Floats <paramref name="feedback"/> up from <paramref name="position"/> by <paramref name="moveY"/> and
    /// takes it away a second later.</summary>
    public void ShowFeedback(string feedback, Vector3 position, float fontSize, float moveY)
    {
        var copy = World.Pool.Spawn(_damageTextTemplate!, Transform);
        var text = copy.GetComponent<Text>()!;
        text.Content = feedback;
        text.FontSize = fontSize;
        copy.Transform.Position = position;
        copy.Transform.TweenMove(position + new Vector3(0f, moveY, 0f), RISE_DURATION).SetEase(Ease.OutBack).SetRecyclable();
        World.Routines.Delay(this, LIFETIME, static (feedback, _) => ((GameObject)feedback).World.Pool.Despawn((GameObject)feedback), copy);
    }

    private void OnMonsterSpawn(OnMonsterSpawn e)
    {
        if (!_followed.Add(e.Monster)) return;
        e.Monster.OnHit += OnMonsterHit;
        e.Monster.OnDeath += OnMonsterDeath;
    }

    private void OnMonsterDeath(Monster monster)
    {
        monster.OnHit -= OnMonsterHit;
        monster.OnDeath -= OnMonsterDeath;
        _followed.Remove(monster);
    }

    private void OnMonsterHit(Monster monster, float damage, Vector3 contactPosition)
    {
        // in front of the hit, on the side the monster faces: the player's
        var position = contactPosition + monster.Transform.Forward * TOWARDS_PLAYER;
        if (damage <= 0f) ShowFeedback(BLOCK_TEXT, position, SMALL_FONT, 0.5f);
        // at most seven significant digits and no trailing zeros: 10, 12.5, 3.333333
        else ShowFeedback(damage.ToString("G7", CultureInfo.InvariantCulture), position, DAMAGE_FONT, 1f);
    }

    private void OnWeaponThrown(OnWeaponThrown e) => e.Weapon.OnCollision += _onWeaponCollision ??= OnWeaponCollision;

    private void OnWeaponCollision(Weapon weapon, ContactPoint contact, bool hitMonster)
    {
        weapon.OnCollision -= _onWeaponCollision;
        if (!hitMonster) ShowFeedback(MISS_TEXT, TowardsCamera(contact.Point), SMALL_FONT, 0.5f);
    }

    /// <summary>A point as far from <paramref name="point"/> towards the camera as a damage number stands in front of
    /// its monster, but no more than a quarter of the way there: the label faces the camera, so at the contact point
    /// itself a wall seen at a slant would hide half of it, and a wall close by is seen steeply enough for a short pull
    /// (a longer one would blow the label up in front of the eyes).</summary>
    private Vector3 TowardsCamera(Vector3 point)
    {
        var camera = CameraManager.Of(World)?.Main ?? Camera.Main(World);
        if (camera == null) return point;
        var toCamera = camera.Transform.Position - point;
        var distance = toCamera.Length();
        if (distance < 1e-4f) return point;
        return point + toCamera / distance * MathF.Min(TOWARDS_PLAYER, distance * MISS_PULL);
    }
}
